namespace ShopYard.Engine.Core;

/// <summary>What kind of build is running: development builds carry the debug tools.</summary>
public static class Build
{
    public static bool IsDevelopment => World.CurrentOrNull?.IsDevelopmentBuild ?? false;
    /// <summary>The publisher layer asks it; no desktop host is an editor, so it is false unless a world is made with it.</summary>
    public static bool IsEditor => World.CurrentOrNull?.IsEditor ?? false;
}
