namespace ShopYard.Engine.Core;

/// <summary>What kind of build is running: development builds carry the debug tools.</summary>
public static class Build
{
    public static bool IsDevelopment => World.CurrentOrNull?.IsDevelopmentBuild ?? false;
    public static bool IsEditor => World.CurrentOrNull?.IsEditor ?? false;
}
