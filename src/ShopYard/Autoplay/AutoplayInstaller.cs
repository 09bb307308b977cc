using System.Runtime.CompilerServices;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

static class AutoplayInstaller
{
    // The game cannot see the executable, so the bot offers itself to the game's hook as soon as this assembly loads.
    [ModuleInitializer]
    internal static void Register() => GameApp.AutoplayInstaller ??= world => AutoplayBot.Attach(world);
}
