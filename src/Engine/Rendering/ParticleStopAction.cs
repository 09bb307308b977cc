/*
 * Selects what ParticleSystem.Finish does to its object.
 */
namespace ShopYard.Engine.Rendering;

/// <summary>
/// None leaves the object active, ready for another Play.
/// </summary>
public enum ParticleStopAction { None, Disable, Destroy }
