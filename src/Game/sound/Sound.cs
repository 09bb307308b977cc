namespace ShopYard.Gameplay;

/// <summary>
/// Music, sound effects and vibration, gated by the settings. One "Sound" object that survives scene loads
/// carries a music channel and one channel per effect key, so effects of different keys never cut each other off.
/// </summary>
public class Sound
{
    const float PitchUpThreshold = 0.1f;
    const float PitchUpIncrement = 0.05f;
    const float BGMVolume = 0.4f;
    const string ResourcePrefix = "Sounds/";

    static Sound? _instance;

    // The desktop has no system vibrator service; the world's haptics stand in for it.
    static World currentActivity => World.Current;
    static Haptics vibrator => currentActivity.Haptics;

    static readonly SE[] ChannelOrder = Enum.GetValues<SE>().OrderBy(k => (int)k).ToArray();

    readonly int _maxSEChannelNum;
    SceneObject? _object;
    AudioSource? _sourceBGM;
    readonly AudioSource?[] _sourceSEChannels;
    internal readonly Dictionary<BGM, AudioClip?> _poolBGM = new();
    internal readonly Dictionary<SE, AudioClip?> _poolSE = new();
    readonly float[] _lastSECalledTimes;

    internal static Sound Instance => _instance ??= new Sound();

    Sound()
    {
        Resources.RegisterAssembly(typeof(Sound).Assembly);
        _maxSEChannelNum = ChannelOrder.Length;
        _sourceSEChannels = new AudioSource?[_maxSEChannelNum];
        _lastSECalledTimes = new float[_maxSEChannelNum];

        _LoadSE(SE.Pop, "se/pop");
        _LoadSE(SE.Goal, "se/goal");
        _LoadSE(SE.Build, "se/build");
        _LoadSE(SE.GradeUp, "se/grade_up");
        _LoadSE(SE.Walk, "se/walk");
        _LoadSE(SE.KickScooter, "se/kick_scooter");
        _LoadSE(SE.Bike, "se/bike");
        _LoadSE(SE.BuildGarden, "se/build_garden");
        _LoadSE(SE.Flour, "se/get_flour");
        _LoadSE(SE.Donuts, "se/get_donuts");
        _LoadSE(SE.ClearGame, "se/clear_donuts_shop");
        _LoadSE(SE.FactoryShop, "se/factory_shop");
        _LoadSE(SE.Bump, "se/bump");
        _LoadSE(SE.Thud, "se/thud");
        _LoadSE(SE.Cheer, "se/cheer");
        _LoadSE(SE.Coin, "se/coin");
        _LoadSE(SE.Sell, "se/sell");
        _LoadSE(SE.Full, "se/full");
        _LoadBGM(BGM.Shop, "bgm/field");
    }

    public static bool PlayBGM(BGM key) => Instance._PlayBGM(key);
    public static bool StopBGM() => Instance._StopBGM();
    public static bool PlaySE(SE key) => Instance._PlaySE(key);

    public static void PlayVibration(int milliseconds)
    {
        if (vibrator.HasVibrator && ConfigStore.Instance.vibrationEnabled) Vibrate(milliseconds);
    }

    /// <summary>Forgets the singleton, so the next call builds a fresh one in the current world.</summary>
    internal static void ResetForTests() => _instance = null;

    /// <summary>The "Sound" object of the current world, or null before the first play or stop request.</summary>
    internal SceneObject? SoundObject => _object;

    internal static int ChannelOf(SE key) => Array.IndexOf(ChannelOrder, key);

    void Initialize()
    {
        _object = new SceneObject("Sound");
        _sourceBGM = _object.AddComponent<AudioSource>();
        SceneObject.DontDestroyOnLoad(_object);
        for (int i = 0; i < _maxSEChannelNum; i++) _sourceSEChannels[i] = _object.AddComponent<AudioSource>();
        _sourceSEChannels[ChannelOf(SE.Walk)]!.Volume = 0.2f;
        _sourceSEChannels[ChannelOf(SE.KickScooter)]!.Volume = 0.1f;
        _sourceSEChannels[ChannelOf(SE.Bike)]!.Volume = 0.1f;
    }

    // An object left behind in another world (a finished test, a closed game) counts as gone.
    bool ObjectExists => SceneObject.Exists(_object) && _object!.World == World.CurrentOrNull;

    AudioSource _GetAudioSourceBGM()
    {
        if (!ObjectExists) Initialize();
        return _sourceBGM!;
    }

    AudioSource _GetAudioSourceSE(int channel)
    {
        if (!ObjectExists) Initialize();
        return _sourceSEChannels[channel]!;
    }

    internal void _LoadBGM(BGM key, string resourceName)
    {
        if (_poolBGM.Remove(key)) Log.Warning("同じキーを持つBGMを重複して登録しました");
        _poolBGM.Add(key, Load(resourceName));
    }

    internal void _LoadSE(SE key, string resourceName)
    {
        if (_poolSE.Remove(key)) Log.Warning("同じキーを持つSEを重複して登録しました");
        _poolSE.Add(key, Load(resourceName));
    }

    // A missing or unreadable clip stays registered as an empty entry: its key plays nothing.
    static AudioClip? Load(string resourceName) => Resources.LoadAudioClip(ResourcePrefix + resourceName);

    bool _PlayBGM(BGM key)
    {
        if (!ConfigStore.Instance.soundEnabled) return false;
        if (!_poolBGM.TryGetValue(key, out var clip))
        {
            Log.Warning(string.Format("未登録のBGM {0} を再生しようとしました", key));
            return false;
        }
        var source = _GetAudioSourceBGM();
        source.Stop();
        source.Loop = true;
        source.Clip = clip;
        source.Volume = BGMVolume;
        source.Play();
        return true;
    }

    bool _StopBGM()
    {
        _GetAudioSourceBGM().Stop();
        return true;
    }

    bool _PlaySE(SE key)
    {
        if (!ConfigStore.Instance.soundEnabled) return false;
        if (!_poolSE.TryGetValue(key, out var clip))
        {
            Log.Warning(string.Format("未登録のSE {0} を再生しようとしました", key));
            return false;
        }
        int channel = ChannelOf(key);
        var source = _GetAudioSourceSE(channel);
        float now = Time.Now;
        float pitch = now - _lastSECalledTimes[channel] < PitchUpThreshold ? source.Pitch + PitchUpIncrement : 1f;
        source.Pitch = pitch;
        _lastSECalledTimes[channel] = now;
        source.Clip = clip;
        source.Play();
        return true;
    }

    internal static void Vibrate(long milliseconds)
    {
        vibrator.Vibrate(milliseconds);
        if (milliseconds >= 1000) vibrator.Handheld();
        if (Build.IsDevelopment) Log.Info(VibrationLines.GetOrAdd(milliseconds, static ms => $"Vibration {ms} ms"));
    }

    // The game vibrates with a handful of durations, each many times a second while items fly.
    // (Worlds of parallel tests share it.)
    static readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> VibrationLines = new();
}
