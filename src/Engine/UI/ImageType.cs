/*
 * Selects how an Image is drawn; Emit copies it unchanged into the draw command.
 */
namespace ShopYard.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
