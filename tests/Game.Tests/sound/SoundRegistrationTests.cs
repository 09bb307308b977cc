/*
 * Changes the clip tables behind Sound directly, then plays through the public calls to see how
 * gaps are handled. A key without an entry warns and returns false, while a key whose clip could
 * not be loaded returns true and plays nothing. Loading a key twice warns and keeps the newer
 * clip.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(SoundCollection.Name)]
public sealed class SoundRegistrationTests : SoundTestBase
{
    [Fact]
    public void PlayingAnEffectWithoutEntryWarnsWithItsName()
    {
        Instance._poolSE.Remove(SE.Goal);

        Assert.False(Sound.PlaySE(SE.Goal));

        Assert.Equal(new[] { "未登録のSE Goal を再生しようとしました" }, LogSink.Warnings);
        Assert.Empty(Audio.Played);
    }

    [Fact]
    public void PlayingMusicWithoutEntryWarnsWithItsName()
    {
        Instance._poolBGM.Remove(BGM.Shop);

        Assert.False(Sound.PlayBGM(BGM.Shop));

        Assert.Equal(new[] { "未登録のBGM Shop を再生しようとしました" }, LogSink.Warnings);
        Assert.Empty(Audio.Played);
    }

    [Fact]
    public void LoadingAKeyTwiceWarnsAndKeepsTheNewerClip()
    {
        // Pop is given the goal clip, so the name of the clip played tells which registration won.
        Instance._LoadSE(SE.Pop, "se/goal");
        Instance._LoadBGM(BGM.Shop, "bgm/field");

        Assert.Equal(new[] { "同じキーを持つSEを重複して登録しました", "同じキーを持つBGMを重複して登録しました" }, LogSink.Warnings);
        Assert.True(Sound.PlaySE(SE.Pop));
        Assert.Equal("goal", Assert.Single(Audio.Played).Clip);
    }

    [Fact]
    public void AMissingResourceIsRegisteredButPlaysNothing()
    {
        Instance._LoadSE(SE.Donuts, "se/no_such_sound");
        // Clears whatever the failed load logged, so the last check sees only warnings from
        // playing.
        LogSink.Clear();

        Assert.True(Sound.PlaySE(SE.Donuts));
        Assert.True(Sound.PlaySE(SE.Pop));

        Assert.Equal("pop", Assert.Single(Audio.Played).Clip);
        Assert.Empty(LogSink.Warnings);
    }

    [Fact]
    public void EveryKeyIsRegisteredWithAClip()
    {
        foreach (var key in Enum.GetValues<SE>()) Assert.NotNull(Instance._poolSE[key]);
        Assert.NotNull(Instance._poolBGM[BGM.Shop]);
        Assert.Empty(LogSink.Warnings);
    }
}
