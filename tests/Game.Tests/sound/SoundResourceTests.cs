using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

/// <summary>The clips shipped with the game: each loads, is short where it should be and starts and ends at silence.</summary>
[Collection(SoundCollection.Name)]
public sealed class SoundResourceTests
{
    public static TheoryData<string> Names => new()
    {
        "se/walk", "se/kick_scooter", "se/bike", "se/pop", "se/goal", "se/build", "se/grade_up", "se/build_garden",
        "se/get_flour", "se/get_donuts", "se/clear_donuts_shop", "se/factory_shop", "bgm/field",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EachClipLoadsAndIsShapedForItsUse(string name)
    {
        Resources.RegisterAssembly(typeof(Sound).Assembly);
        var clip = Resources.LoadAudioClip("Sounds/" + name);

        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32000);
        if (name.StartsWith("bgm/", StringComparison.Ordinal))
        {
            Assert.InRange(clip.Length, 24f, 32f);
            // A loop's last sample runs on into its first one.
            Assert.InRange(Math.Abs(clip.Samples[^1] - clip.Samples[0]), 0, 2000);
        }
        else
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
            Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 200);
            Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
        }
    }
}
