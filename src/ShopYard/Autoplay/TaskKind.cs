/*
 * Tells the bot's errands apart.
 */
namespace ShopYard.Autoplay;

/// <summary>
/// Keep Wait first: BotTask.Reset sets Kind to default, value 0.
/// </summary>
enum TaskKind { Wait, Press, Sell, Collect, Pay, Serve, Fetch, Chest, Feed, Unload, Unlock, GiveBack }
