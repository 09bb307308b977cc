using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>
/// The tweens of one world, ticked once a frame after timed routines. Every tween and sequence is a struct in flat
/// storage (chunks that never move, so a reference into one stays good while callbacks start more tweens); the
/// running list is a dense array in start order whose holes the update closes, so starts and ends cost the same however
/// full it is. Capacity settings are hints, never limits. The work is split by job: the frame (TweenEngine.Frame), the
/// plain tweens' fast path (TweenEngine.Plain), sequences (TweenEngine.Sequences), storage (TweenEngine.Storage),
/// creation, control and sequence building.
/// </summary>
public sealed partial class TweenEngine
{
    enum Kind : byte { Move, LocalMove, Jump, LocalJump, Rotate, LocalRotate, Scale, Float, Color, Vector, Sequence }

    enum Outcome : byte { Running, Completed, Died }

    struct Item
    {
        public float At;
        public float Length;
        public int Slot;
        public int Version;
        public Action? Callback;
    }

    /// <summary>One tween or sequence. The fields an update reads come first.</summary>
    struct Node
    {
        public int Version;
        public bool Alive;
        public Kind Kind;
        public Ease Ease;
        public LoopType LoopType;
        public bool Paused;
        public bool Captured;
        public bool IgnoreTimeScale;
        public bool Done;          // finished within the current loop of its sequence
        public int Loops;
        /// <summary>The enclosing sequence's slot + 1; 0 for a tween of its own.</summary>
        public int Parent;
        public float Duration;
        public float InvDuration;
        public float DelayLeft;
        public float Position;
        public Vector4 Start, End;         // a shortest-way rotation keeps its quaternions in Start and End
        public Transform? Transform;
        public object? Setter;             // Action<T> of the kind's value type
        public Action? OnUpdate;
        public SceneObject? Link;
        public int Slot;
        public bool Running;               // in the running list: alive and not nested
        public SequenceData? Seq;          // taken from the free sequences while this slot holds a sequence
        public readonly List<Item> Items => Seq?.Items ?? NoItems;
        public readonly ref float LastAppendAt => ref Seq!.LastAppendAt;
        public readonly ref int LoopIndex => ref Seq!.LoopIndex;
        public readonly ref float PreviousLocal => ref Seq!.PreviousLocal;
    }

    /// <summary>What a tween is set up with and reads when it starts, jumps, turns or ends; not on every update.</summary>
    struct Settings
    {
        public Vector4 To;
        public object? Getter;             // Func<T> of the kind's value type
        public object? Target;
        public Action? OnComplete, OnKill;
        public float Delay;
        public float Height;
        public int Jumps;
        public RotateMode RotateMode;
        public bool Relative;
    }

    // What a released sequence's slot reads while its loop finishes: nothing, and nothing is ever added to it.
    static readonly List<Item> NoItems = new();

    sealed class SequenceData
    {
        // Room for the usual walk of a few legs, so a sequence taken from the pool seldom has to grow.
        public readonly List<Item> Items = new(8);
        public float LastAppendAt;
        public int LoopIndex;
        public float PreviousLocal = -1f;
    }

    readonly World _world;
    bool _updating;
    readonly HashSet<string> _reported = new();
    Exception? _pendingRethrow;

    internal TweenEngine(World world) { _world = world; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Tweens and sequences alive, nested ones included.</summary>
    public int ActiveCount => _alive;
}
