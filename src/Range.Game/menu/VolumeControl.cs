using Range.Platform;

namespace Range.Game;

/// <summary>Plays the menu music and drives the music, sound and sensitivity sliders of the settings.</summary>
public sealed class VolumeControl : Behaviour
{
    /// <summary>Music volume.</summary>
    public Slider? GameMusic;
    /// <summary>Master volume.</summary>
    public Slider? soundSlider;
    /// <summary>Aim sensitivity.</summary>
    public Slider? sensitivity;
    /// <summary>Carried by the scene set-up.</summary>
    public float Sens;

    private AudioSource? Music => Get<AudioSource>();

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        var music = Music;
        music?.Play();
        if (sensitivity != null)
        {
            // The value play uses: one out of reach (or not a number) shows as the 1 it counts as.
            if (StoredKeys.Sensitivity.Exists(Prefs)) sensitivity.SetWithoutNotify(Aim.Sensitivity(Prefs));
            else StoredKeys.Sensitivity.Set(Prefs, 1f);
        }
        if (GameMusic != null)
        {
            if (!StoredKeys.CurVol.Exists(Prefs)) StoredKeys.CurVol.Set(Prefs, 1f);
            GameMusic.SetWithoutNotify(StoredKeys.CurVol.Get(Prefs));
            if (music != null)
            {
                music.Volume = StoredKeys.CurVol.Get(Prefs);
                GameMusic.SetWithoutNotify(music.Volume);
            }
            else GameMusic.SetWithoutNotify(StoredKeys.CurVol.Get(Prefs));
        }
        else Log.Info("No Slider Dectected");
        if (soundSlider == null)
        {
            Log.Info("No Slider Dectected");
            return;
        }
        if (!StoredKeys.Sound.Exists(Prefs)) StoredKeys.Sound.Set(Prefs, 1f);
        soundSlider.SetWithoutNotify(StoredKeys.Sound.Get(Prefs));
        Host.Audio.MasterVolume = StoredKeys.Sound.Get(Prefs);
        soundSlider.SetWithoutNotify(Host.Audio.MasterVolume);
    }

    /// <summary>Stores the music slider's value and applies it.</summary>
    public void SetMusicVol()
    {
        if (GameMusic == null) return;
        StoredKeys.CurVol.Set(Prefs, GameMusic.Value);
        var music = Music;
        if (music != null) music.Volume = StoredKeys.CurVol.Get(Prefs);
    }

    /// <summary>Stores the sound slider's value and applies it as the master volume.</summary>
    public void SetSoundVol()
    {
        if (soundSlider == null) return;
        StoredKeys.Sound.Set(Prefs, soundSlider.Value);
        Host.Audio.MasterVolume = StoredKeys.Sound.Get(Prefs);
    }

    /// <summary>Stores the sensitivity slider's value.</summary>
    public void SetSensitivity()
    {
        if (sensitivity != null) StoredKeys.Sensitivity.Set(Prefs, sensitivity.Value);
    }

    /// <summary>Sets the music's volume without storing it.</summary>
    public void VolumControl(float volumControl)
    {
        var music = Music;
        if (music != null) music.Volume = volumControl;
    }

    /// <summary>Sets the master volume without storing it.</summary>
    public void SoundControl(float soundControl) => Host.Audio.MasterVolume = soundControl;
}

#pragma warning disable CS8981 // The behaviour's name is the one the scenes know it by.
/// <summary>A lone aim-sensitivity slider (a level's pause panel).</summary>
public sealed class sensitivity : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The range of every aim-sensitivity slider (the settings' and the pause panel's).</summary>
    public const float Lowest = 0.2f, Highest = 3f;

    /// <summary>The slider.</summary>
    public Slider? _sensitivity;
    /// <summary>Carried by the scene set-up.</summary>
    public float Sens;

    /// <inheritdoc/>
    protected override void OnCreate() => _sensitivity?.SetWithoutNotify(Aim.Sensitivity(Prefs));

    /// <summary>Stores the slider's value.</summary>
    public void SetSensitivity()
    {
        if (_sensitivity != null) StoredKeys.Sensitivity.Set(Prefs, _sensitivity.Value);
    }
}
