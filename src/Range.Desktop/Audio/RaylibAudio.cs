/*
 * Plays game audio through raylib and keeps, per source, a record of what it started. Open must
 * succeed before there is an instance to use; Play then turns a clip into native sounds or a
 * stream through a handle cached on the clip, and stores the result in the source's voice. Stop,
 * IsPlaying and Update look that voice up again and do nothing, or answer false, for a source
 * without one. Streams also need Pump called regularly, since raylib refills their buffers only
 * when asked. Dispose releases the native resources before closing the device.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Audio;

/// <summary>
/// The sound device. Each clip is uploaded once (cached on the clip); one-shots rotate over a few aliases
/// of the clip's sound so rapid fire overlaps; music and looping sources play as seamless streams.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 6;

    /// <summary>
    /// Native resources made from one clip. Sounds[0] holds the samples and the later entries are
    /// aliases of it; the music fields stay empty until the clip is first streamed.
    /// </summary>
    private sealed class ClipHandle
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public int Next;
        public Music Music;
        public bool HasMusic;
        public byte* WavData;
        public RaylibAudio? Owner;
    }

    /// <summary>
    /// What one source has playing: a main sound, either Music or Sound, plus its latest one-shot.
    /// StopVoice clears both main flags before Play sets one, so the two are not set together.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public bool IsSound;
        public Music Music;
        public bool IsMusic;
        public Sound OneShot;
        public bool HasOneShot;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(64);
    private readonly List<Music> _streams = new(4);
    /// <summary>
    /// Kept so Dispose can free the native side of clips, which themselves live on.
    /// </summary>
    private readonly List<ClipHandle> _handles = new(32);

    private RaylibAudio() { }

    /// <summary>Opens the device; null (and one information line) when there is none.</summary>
    public static RaylibAudio? Open(Action<string> info)
    {
        try
        {
            // Must come before the device is opened, because opening it is what makes ALSA print.
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
        }
        // Reached both when the device isn't ready and when the native library or an entry point
        // is missing.
        info("Audio: no sound device found; the game runs silent");
        return null;
    }

    /// <summary>
    /// ALSA prints its own complaints (no card, no dmix) straight to stderr; a silent handler keeps the
    /// terminal clean. The device's failure is still reported once in the log.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    private ClipHandle Handle(AudioClip clip)
    {
        // Clips outlive a window (the sound bank is shared), so a handle counts only for the device that made it.
        if (clip.BackendHandle is ClipHandle h && h.Owner == this) return h;
        h = new ClipHandle { Owner = this };
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            var main = Raylib.LoadSoundFromWave(wave);
            // Music gets a single copy; other clips get six, one real sound and five aliases
            // sharing its samples.
            int n = clip.IsMusic ? 1 : Voices;
            h.Sounds = new Sound[n];
            h.Sounds[0] = main;
            for (int i = 1; i < n; i++) h.Sounds[i] = Raylib.LoadSoundAlias(main);
        }
        clip.BackendHandle = h;
        _handles.Add(h);
        return h;
    }

    private Music MusicOf(AudioClip clip)
    {
        var h = Handle(clip);
        if (h.HasMusic) return h.Music;
        // A stream loops without the gap a restarted sound would leave; it reads a WAV image in memory.
        int bytes = 44 + clip.Samples.Length * 2;
        // The stream goes on reading this memory while it plays, so it is native memory the
        // garbage collector can't move, and it is freed only after the stream is unloaded.
        h.WavData = (byte*)NativeMemory.Alloc((nuint)bytes);
        WriteWav(new Span<byte>(h.WavData, bytes), clip.Samples, clip.SampleRate);
        fixed (byte* ext = ".wav\0"u8)
            h.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, h.WavData, bytes);
        h.HasMusic = true;
        return h.Music;
    }

    /// <summary>Writes 16-bit mono PCM samples as a WAV file image.</summary>
    internal static void WriteWav(Span<byte> into, float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(into);
        // The RIFF size leaves out the first 8 bytes of the 44-byte header, hence 36. For 1000
        // samples the data is 2000 bytes, this field 2036 and the whole image 2044.
        BinaryPrimitives.WriteUInt32LittleEndian(into[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(into[(20)..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(into[(22)..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(into[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(into[28..], (uint)(rate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(into[(32)..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(into[(34)..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(into[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps loud samples from wrapping round in the cast: 1.5 scales to 49150 and
            // is held at 32767.
            short s = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteUInt16LittleEndian(into[(44 + i * 2)..], (ushort)s);
        }
    }

    /// <summary>Starts the clip's next copy in turn (copies let quick repeats overlap) at the source's volume and pitch.</summary>
    private Sound PlayNextCopy(AudioSource source, AudioClip clip)
    {
        var h = Handle(clip);
        var s = h.Sounds[h.Next];
        // With six copies the seventh play returns to copy 0, restarting it if it still sounds.
        // With one copy the index stays 0.
        h.Next = (h.Next + 1) % h.Sounds.Length;
        Raylib.SetSoundVolume(s, source.Volume);
        Raylib.SetSoundPitch(s, source.Pitch);
        Raylib.PlaySound(s);
        return s;
    }

    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        // A new source gets an empty voice here. Voice is a struct, so v is a copy and changes
        // count only once written back to the dictionary.
        _voices.TryGetValue(source, out var v);
        if (oneShot)
        {
            // A one-shot leaves the source's main sound running, and only the latest one is
            // remembered.
            v.OneShot = PlayNextCopy(source, clip);
            v.HasOneShot = true;
            _voices[source] = v;
            return;
        }
        StopVoice(ref v);
        if (clip.IsMusic || source.Loop)
        {
            var m = MusicOf(clip);
            m.Looping = true;
            Raylib.SetMusicVolume(m, source.Volume);
            Raylib.SetMusicPitch(m, source.Pitch);
            Raylib.PlayMusicStream(m);
            v.Music = m;
            v.IsMusic = true;
            // Plays of the same clip share one stream, so it is listed once and Pump doesn't
            // update it twice a frame.
            if (!ContainsStream(m)) _streams.Add(m);
        }
        else
        {
            v.Sound = PlayNextCopy(source, clip);
            v.IsSound = true;
        }
        _voices[source] = v;
    }

    private bool ContainsStream(Music m)
    {
        // The native context pointer identifies a stream, as Music is a struct copied by value.
        for (int i = 0; i < _streams.Count; i++) if (_streams[i].CtxData == m.CtxData) return true;
        return false;
    }

    private void StopVoice(ref Voice v)
    {
        if (v.IsMusic) { Raylib.StopMusicStream(v.Music); RemoveStream(v.Music); }
        if (v.IsSound) Raylib.StopSound(v.Sound);
        // The one-shot is left alone, so starting a new main sound doesn't cut it off.
        v.IsMusic = v.IsSound = false;
    }

    private void RemoveStream(Music m)
    {
        // Walking backwards keeps a removal from shifting entries not yet checked.
        for (int i = _streams.Count - 1; i >= 0; i--) if (_streams[i].CtxData == m.CtxData) _streams.RemoveAt(i);
    }

    /// <inheritdoc/>
    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        StopVoice(ref v);
        // Unlike a replacement in Play, a full stop silences the latest one-shot too.
        if (v.HasOneShot) Raylib.StopSound(v.OneShot);
        _voices.Remove(source);
    }

    /// <inheritdoc/>
    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return false;
        if (v.IsMusic && Raylib.IsMusicStreamPlaying(v.Music)) return true;
        if (v.IsSound && Raylib.IsSoundPlaying(v.Sound)) return true;
        return v.HasOneShot && Raylib.IsSoundPlaying(v.OneShot);
    }

    /// <inheritdoc/>
    public void Update(AudioSource source)
    {
        // Carries volume and pitch changes to the main sound; a one-shot keeps the values it
        // started with.
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.IsMusic) { Raylib.SetMusicVolume(v.Music, source.Volume); Raylib.SetMusicPitch(v.Music, source.Pitch); }
        if (v.IsSound) { Raylib.SetSoundVolume(v.Sound, source.Volume); Raylib.SetSoundPitch(v.Sound, source.Pitch); }
    }

    /// <inheritdoc/>
    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Feeds the streams; called once a frame.</summary>
    public void Pump()
    {
        for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i]);
    }

    public void Dispose()
    {
        foreach (var h in _handles)
        {
            // Aliases go before the sound whose samples they share, and the WAV memory after the
            // stream that reads it.
            for (int i = h.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(h.Sounds[i]);
            if (h.Sounds.Length > 0) Raylib.UnloadSound(h.Sounds[0]);
            if (h.HasMusic) Raylib.UnloadMusicStream(h.Music);
            if (h.WavData != null) NativeMemory.Free(h.WavData);
        }
        _handles.Clear();
        _voices.Clear();
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }
}
