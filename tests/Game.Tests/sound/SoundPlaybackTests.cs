/*
 * Plays effects and music through the static Sound calls and reads the outcome from the recording
 * audio backend and from the channels on the sound object. The tests cover the pitch of quick
 * repeats, volumes, the sound setting, and the life of the sound object across scene loads,
 * destruction and a change of world. The base class resets the singleton and advances the clock
 * before each test, so a first play has plain pitch. Channel 0 carries the music, and an effect's
 * channel is 1 plus its key's number.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(SoundCollection.Name)]
public sealed class SoundPlaybackTests : SoundTestBase
{
    /// <summary>
    /// Reads the newest record and throws when nothing has played, so it is only usable after a
    /// play.
    /// </summary>
    float LastPitch => Audio.Played[^1].Pitch;

    [Fact]
    public void QuickRepeatsOfOneKeyRiseInPitchUntilAGap()
    {
        var pitches = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) Advance(0.05f);
            Assert.True(Sound.PlaySE(SE.Pop));
            pitches.Add(LastPitch);
        }
        // Gaps of 0.05 seconds add 0.05 to the pitch each time, giving 1, 1.05 and 1.10; a gap of
        // 0.2 seconds brings it back to 1.
        Advance(0.2f);
        Sound.PlaySE(SE.Pop);
        pitches.Add(LastPitch);

        Assert.Equal(new[] { 1f, 1.05f, 1.10f, 1f }, pitches, new ToleranceComparer(1e-4f));
        Assert.All(Audio.Played, p => Assert.Equal("pop", p.Clip));
    }

    [Fact]
    public void KeysKeepTheirOwnPitch()
    {
        Sound.PlaySE(SE.Pop);
        Advance(0.03f);
        Sound.PlaySE(SE.Goal);
        Advance(0.03f);
        // The two pops are 0.06 seconds apart, still a quick repeat, and the goal sound between
        // them neither breaks their run nor joins it.
        Sound.PlaySE(SE.Pop);

        Assert.Equal(new[] { ("pop", 1f), ("goal", 1f), ("pop", 1.05f) },
            Audio.Played.Select(p => (p.Clip, MathF.Round(p.Pitch, 4))));
    }

    [Fact]
    public void PitchKeepsRisingWithoutBound()
    {
        for (int i = 0; i < 30; i++)
        {
            Sound.PlaySE(SE.Walk);
            Advance(0.05f);
        }
        // The first play has pitch 1, so the thirtieth has risen 29 times: 1 + 29 * 0.05 = 2.45.
        Assert.Equal(1f + 29 * 0.05f, LastPitch, 3);
    }

    [Fact]
    public void WithSoundOffNothingStartsButStopStillStops()
    {
        Assert.True(Sound.PlayBGM(BGM.Shop));
        var music = Channels()[0];
        Assert.True(music.IsPlaying);
        int before = Audio.Played.Count;

        // Switching sound off refuses new starts but leaves the running music alone. StopBGM
        // ignores the setting, or that music could not be stopped.
        ConfigStore.Instance.soundEnabled = false;
        Assert.False(Sound.PlayBGM(BGM.Shop));
        Assert.False(Sound.PlaySE(SE.Pop));
        Assert.Equal(before, Audio.Played.Count);
        Assert.True(music.IsPlaying);

        Assert.True(Sound.StopBGM());
        Assert.False(music.IsPlaying);
        Assert.Empty(LogSink.Warnings);
    }

    [Fact]
    public void StopBeforeAnyMusicMakesTheObjectAndReturnsTrue()
    {
        Assert.True(Sound.StopBGM());
        Assert.NotNull(Instance.SoundObject);
    }

    [Fact]
    public void MusicLoopsQuietlyAndRestartsFromTheTop()
    {
        Assert.True(Sound.PlayBGM(BGM.Shop));
        Assert.True(Sound.PlayBGM(BGM.Shop));

        // The second call is not skipped while the music plays: it is recorded as a start of its
        // own.
        Assert.Equal(2, Audio.Played.Count);
        Assert.All(Audio.Played, p => Assert.Equal(("field", 0.4f, 1f, true), p));
        Assert.True(Channels()[0].IsPlaying);
    }

    [Theory]
    [InlineData(SE.Walk, 0.2f)]
    [InlineData(SE.KickScooter, 0.1f)]
    [InlineData(SE.Bike, 0.1f)]
    [InlineData(SE.Pop, 1f)]
    [InlineData(SE.Goal, 1f)]
    [InlineData(SE.ClearGame, 1f)]
    [InlineData(SE.FactoryShop, 1f)]
    public void EachEffectChannelHasItsVolume(SE key, float volume)
    {
        Assert.True(Sound.PlaySE(key));
        var played = Assert.Single(Audio.Played);
        Assert.Equal(volume, played.Volume);
        Assert.False(played.Loop);
        Assert.Equal(volume, Channels()[1 + (int)key].Volume);
    }

    [Fact]
    public void TheSoundObjectHasAMusicChannelAndOneChannelPerKey()
    {
        Sound.PlaySE(SE.Pop);
        var obj = Instance.SoundObject!;
        Assert.Equal("Sound", obj.Name);
        // Finding a channel by 1 + (int)key relies on the SE values running from 0 without gaps,
        // in channel order.
        Assert.Equal(1 + Enum.GetValues<SE>().Length, Channels().Count);
        Assert.Equal("pop", Channels()[1 + (int)SE.Pop].Clip!.Name);
    }

    [Fact]
    public void TheSameObjectAndChannelsServeAfterASceneReload()
    {
        // The first load puts a scene in place before the sound object exists, so the second load
        // is the one the object has to survive.
        World.Scenes.Register("Yard", () => new SceneObject("Ground"));
        World.Scenes.LoadNow("Yard");
        Sound.PlaySE(SE.Pop);
        var obj = Instance.SoundObject!;
        var channels = Channels();

        World.Scenes.LoadNow("Yard");
        Advance(0.5f);
        Sound.PlaySE(SE.Pop);

        Assert.Same(obj, Instance.SoundObject);
        Assert.False(obj.IsDestroyed);
        Assert.Equal(channels, Channels());
        Assert.Single(World.RootObjects, o => o.Name == "Sound");
        Assert.Equal(2, Audio.Played.Count);
    }

    [Fact]
    public void ADestroyedOrForeignSoundObjectIsMadeAgain()
    {
        Sound.PlaySE(SE.Pop);
        var first = Instance.SoundObject!;
        SceneObject.DestroyImmediate(first);

        Sound.PlaySE(SE.Pop);
        var second = Instance.SoundObject!;
        Assert.NotSame(first, second);
        // A rebuilt object must get its channel volumes again; the walk channel shows it because
        // its volume is not 1.
        Assert.Equal(0.2f, Channels()[1 + (int)SE.Walk].Volume);

        var otherAudio = new ShopYard.Engine.Audio.NullAudioBackend();
        // The existing sound object belongs to the previous world, so the next play has to build
        // one in the world that is now current.
        var other = new World(new WorldOptions { Audio = otherAudio, LogSinks = new[] { LogSink } }).MakeCurrent();
        Sound.PlayBGM(BGM.Shop);
        Assert.Same(other, Instance.SoundObject!.World);
        Assert.Single(otherAudio.Played);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is returned.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
