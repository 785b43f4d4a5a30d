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
            if (Prefs.HasKey("Sensitivity")) sensitivity.SetWithoutNotify(Prefs.GetFloat("Sensitivity"));
            else Prefs.SetFloat("Sensitivity", 1f);
        }
        if (GameMusic != null)
        {
            if (!Prefs.HasKey("CurVol")) Prefs.SetFloat("CurVol", 1f);
            GameMusic.SetWithoutNotify(Prefs.GetFloat("CurVol"));
            if (music != null)
            {
                music.Volume = Prefs.GetFloat("CurVol");
                GameMusic.SetWithoutNotify(music.Volume);
            }
            else GameMusic.SetWithoutNotify(Prefs.GetFloat("CurVol"));
        }
        else Log.Info("No Slider Dectected");
        if (soundSlider == null)
        {
            Log.Info("No Slider Dectected");
            return;
        }
        if (!Prefs.HasKey("Sound")) Prefs.SetFloat("Sound", 1f);
        soundSlider.SetWithoutNotify(Prefs.GetFloat("Sound"));
        Host.Audio.MasterVolume = Prefs.GetFloat("Sound");
        soundSlider.SetWithoutNotify(Host.Audio.MasterVolume);
    }

    /// <summary>Stores the music slider's value and applies it.</summary>
    public void SetMusicVol()
    {
        if (GameMusic == null) return;
        Prefs.SetFloat("CurVol", GameMusic.Value);
        var music = Music;
        if (music != null) music.Volume = Prefs.GetFloat("CurVol");
    }

    /// <summary>Stores the sound slider's value and applies it as the master volume.</summary>
    public void SetSoundVol()
    {
        if (soundSlider == null) return;
        Prefs.SetFloat("Sound", soundSlider.Value);
        Host.Audio.MasterVolume = Prefs.GetFloat("Sound");
    }

    /// <summary>Stores the sensitivity slider's value.</summary>
    public void SetSensitivity()
    {
        if (sensitivity != null) Prefs.SetFloat("Sensitivity", sensitivity.Value);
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
    /// <summary>The slider.</summary>
    public Slider? _sensitivity;
    /// <summary>Carried by the scene set-up.</summary>
    public float Sens;

    /// <inheritdoc/>
    protected override void OnCreate() => _sensitivity?.SetWithoutNotify(Prefs.GetFloat("Sensitivity"));

    /// <summary>Stores the slider's value.</summary>
    public void SetSensitivity()
    {
        if (_sensitivity != null) Prefs.SetFloat("Sensitivity", _sensitivity.Value);
    }
}
