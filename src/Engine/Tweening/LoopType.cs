/*
 * Selects how SetLoops repeats a tween or sequence, Restart by default.
 */
namespace ShopYard.Engine.Tweening;

public enum LoopType : byte { Restart, Yoyo, Incremental }
