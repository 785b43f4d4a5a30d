namespace Range.Platform;

/// <summary>A sound: mono samples (-1 to 1) at a sample rate, made at start-up.</summary>
public sealed class AudioClip
{
    /// <summary>A clip from samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Mono samples.</summary>
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Whether this clip is music (follows the music volume, loops).</summary>
    public bool IsMusic { get; init; }
    /// <summary>The desktop's handle for the uploaded sound.</summary>
    internal object? BackendHandle { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Where sound goes: the desktop's audio device, or nowhere (headless).</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip on a source (one-shot when <paramref name="oneShot"/>).</summary>
    void Play(AudioSource source, AudioClip clip, bool oneShot);
    /// <summary>Stops what a source plays.</summary>
    void Stop(AudioSource source);
    /// <summary>Whether a source still plays.</summary>
    bool IsPlaying(AudioSource source);
    /// <summary>Applies a source's volume and pitch while it plays.</summary>
    void Update(AudioSource source);
    /// <summary>Sets the master volume.</summary>
    void SetMasterVolume(float volume);
}

/// <summary>The audio mixer: master volume and the backend. Headless it only counts.</summary>
public sealed class AudioMixer
{
    private float _master = 1f;

    /// <summary>The device, or null for silence.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Master volume of all sound, 0 to 1 (the global listener volume).</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Backend?.SetMasterVolume(_master);
        }
    }

    /// <summary>Clips started so far (for tests), by name.</summary>
    public Dictionary<string, int> PlayCounts { get; } = new();

    internal void Played(AudioSource s, AudioClip clip, bool oneShot)
    {
        PlayCounts[clip.Name] = PlayCounts.TryGetValue(clip.Name, out var n) ? n + 1 : 1;
        Backend?.Play(s, clip, oneShot);
    }
}

/// <summary>A sound source on an object: a clip, volume, pitch, loop.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playingHeadless;

    /// <summary>The source's clip.</summary>
    public AudioClip? Clip;
    /// <summary>Loops the clip.</summary>
    public bool Loop;
    /// <summary>Starts when the object is first live (set before the scene starts).</summary>
    public bool PlayOnCreate;
    /// <summary>Spatial blend: 0 flat, 1 fully positional (the desktop pans and attenuates).</summary>
    public float Spatial;
    /// <summary>How many times a clip was started here (for tests).</summary>
    public int PlayCount { get; private set; }
    /// <summary>The clip last started.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>Volume 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Host.Audio.Backend?.Update(this); }
    }

    /// <summary>Pitch (speed) multiplier.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 4f) : 1f; Host.Audio.Backend?.Update(this); }
    }

    /// <summary>Whether the source plays now.</summary>
    public bool IsPlaying => Host.Audio.Backend?.IsPlaying(this) ?? _playingHeadless;

    /// <summary>Plays the source's clip from the start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        PlayCount++;
        LastPlayed = Clip;
        _playingHeadless = Loop;
        Host.Audio.Played(this, Clip, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        PlayCount++;
        LastPlayed = clip;
        Host.Audio.Played(this, clip, oneShot: true);
    }

    /// <summary>Stops the source.</summary>
    public void Stop()
    {
        _playingHeadless = false;
        Host.Audio.Backend?.Stop(this);
    }

    internal override void Detached() => Host.Audio.Backend?.Stop(this);
}
