/*
 * Holds playback settings and hands requests to the world's AudioSystem, which multiplies in the
 * master volume and calls the backend with this source as the key.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Audio;

/// <summary>One channel that plays a clip with its own volume and pitch.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying => Clip != null && SceneObject.World.Audio.IsPlaying(this);

    public void Play() { if (Clip != null) SceneObject.World.Audio.Play(this, Clip); }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => SceneObject.World.Audio.PlayOneShot(this, clip, volumeScale);
    public void Stop() => SceneObject.World.Audio.Stop(this);

    /// <summary>
    /// Counts this source in, so that the system's active set has room for it before it first
    /// plays; OnDestroy stops playback, then counts it out.
    /// </summary>
    protected internal override void Awake() => SceneObject.World.Audio.AddSource();
    protected internal override void Start() { if (PlayOnAwake) Play(); }
    protected internal override void OnDestroy()
    {
        SceneObject.World.Audio.Stop(this);
        SceneObject.World.Audio.RemoveSource();
    }
}
