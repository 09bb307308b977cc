using System.Diagnostics;

namespace ShopYard.Engine.Core;

/// <summary>
/// Where one frame's time went, in <see cref="Stopwatch"/> ticks, and what the frame held. The world fills the update
/// and physics parts and the counts as it runs the frame; a renderer adds its drawing through
/// <see cref="World.RecordDraw"/> and <see cref="World.RecordUi"/> from inside the frame's draw step. Read the
/// finished figures from <see cref="World.LastFrameStats"/>.
/// </summary>
public struct FrameStats
{
    /// <summary>Wall time from the previous frame's start to this one's (waits for the display included); 0 for the first frame.</summary>
    public long FrameTicks;
    /// <summary>Wall time inside the world's frame, drawing included.</summary>
    public long WorkTicks;
    /// <summary>Input, starts, Update, timed calls, tweens, LateUpdate, cameras and the end of the frame.</summary>
    public long UpdateTicks;
    /// <summary>The fixed steps: FixedUpdate, the physics step and the trigger calls.</summary>
    public long PhysicsTicks;
    /// <summary>The 3D picture, as the renderer reported it.</summary>
    public long DrawTicks;
    /// <summary>UI layout and drawing, as the renderer reported it.</summary>
    public long UiTicks;
    /// <summary>Draw calls of the 3D picture.</summary>
    public int DrawCalls;
    /// <summary>UI images and texts drawn.</summary>
    public int UiCommands;
    public int SceneObjects;
    public int RunningTweens;
    /// <summary>Bytes allocated on the frame's thread from its start to its end.</summary>
    public long AllocatedBytes;

#pragma warning disable RS0030 // how long the machine took for a frame: a figure for the overlay and benches, never a game time
    /// <summary>A timestamp for measuring a span with <see cref="Since"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    public static long Since(long timestamp) => Stopwatch.GetTimestamp() - timestamp;

    public static float Milliseconds(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);
#pragma warning restore RS0030
}
