/*
 * Tells the backend which group of UiDrawCommand's fields is filled in.
 */
namespace ShopYard.Engine.UI;

public enum UiDrawKind { Image, Text, Graph }
