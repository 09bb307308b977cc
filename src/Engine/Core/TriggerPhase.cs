/*
 * Tells World.DispatchTrigger which OnTrigger callback to call on each behaviour.
 */
namespace ShopYard.Engine.Core;

public enum TriggerPhase { Enter, Stay, Exit }
