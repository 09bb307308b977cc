using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// <c>zoom=shader|tested</c> on any windowed run: how frames of a lens-size blend take the scaled picture
/// (<see cref="SceneRenderer.ZoomCopy"/>), for comparing the two in the same build.
/// </summary>
static class ZoomCopyArg
{
    static StaticLayerCopy? _copy;

    /// <summary>The arguments without <c>zoom=</c>, which is kept for <see cref="Apply"/>.</summary>
    public static string[] Take(string[] args)
    {
        var named = args.LastOrDefault(a => a.StartsWith("zoom=", StringComparison.Ordinal));
        if (named != null) _copy = Enum.Parse<StaticLayerCopy>(named[5..], ignoreCase: true);
        return args.Where(a => !a.StartsWith("zoom=", StringComparison.Ordinal)).ToArray();
    }

    public static void Apply(SceneRenderer scene)
    {
        if (_copy != null) scene.ZoomCopy = _copy.Value;
    }
}
