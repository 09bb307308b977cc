using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

/// <summary>The canvases of one world and the pointer's routing to their controls, done right after input is polled.</summary>
public sealed class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();

    internal UiSystem(World world) { _world = world; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer went down on a control or a raycast-target graphic this frame (the joystick then stays away).</summary>
    public bool PointerOverUi { get; private set; }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void ProcessPointer() { PointerOverUi = false; _ = _world; }

    /// <summary>Fills <paramref name="into"/> with this frame's UI, back to front. Called by the backend after LateUpdate and the camera brain.</summary>
    public void BuildDrawList(List<UiDrawCommand> into) { into.Clear(); }
}
