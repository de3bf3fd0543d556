using Glassfall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound device. Each clip's samples are made once, by name and
/// length, and each playing source owns one device voice. Voices are limited: a few at once per effect
/// and a total cap; past that the oldest voice of the same clip (or the oldest effect) makes way.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoices = 24;
    public const int MaxVoicesPerClip = 4;

    private sealed record Voice(AudioSource Source, string Clip, SoundEffectInstance Instance);

    private readonly Dictionary<(string Name, float Length), SoundEffect> _effects = new();
    private readonly List<Voice> _voices = new();

    private MonoGameAudioBackend()
    {
    }

    /// <summary>The device backend, or null when the machine has no sound device (no hardware, no OpenAL).</summary>
    public static MonoGameAudioBackend? TryCreate(TextWriter? log)
    {
        try
        {
            // Making a sound is what opens the device; a machine without one says so here.
            using var probe = new SoundEffect(new byte[64], Synth.SampleRate, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException
                                      or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            log?.WriteLine($"No sound device ({e.GetType().Name}: {e.Message}); playing silently.");
            return null;
        }
    }

    public int PlayingVoices => _voices.Count;

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        StopVoiceOf(source);
        Tick();
        var sameClip = _voices.Where(v => v.Clip == clip.Name).ToList();
        if (!source.Loop && sameClip.Count >= MaxVoicesPerClip) Drop(sameClip[0]);
        if (_voices.Count >= MaxVoices)
        {
            var oldest = _voices.FirstOrDefault(v => !v.Instance.IsLooped) ?? _voices[0];
            Drop(oldest);
        }
        try
        {
            var instance = Effect(clip).CreateInstance();
            instance.IsLooped = source.Loop;
            Apply(instance, source);
            instance.Play();
            _voices.Add(new Voice(source, clip.Name, instance));
        }
        catch (InstancePlayLimitException)
        {
            // The device ran out of voices; this sound is skipped, the game goes on.
        }
    }

    public void Stop(AudioSource source) => StopVoiceOf(source);

    public void Update(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source) Apply(v.Instance, source);
        }
    }

    /// <summary>Frees the voices that finished; the host calls it once a frame.</summary>
    public void Tick()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Instance.State == SoundState.Stopped || !v.Source.IsAlive)
            {
                v.Instance.Stop();
                v.Instance.Dispose();
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>The device's pitch is in octaves from −1 to 1; the engine's is a playback-rate ratio.</summary>
    public static float DevicePitch(float ratio)
    {
        var r = Math.Abs(ratio);
        if (!(r > 0)) return -1f;
        return Math.Clamp(MathF.Log2(r), -1f, 1f);
    }

    private static void Apply(SoundEffectInstance instance, AudioSource source)
    {
        instance.Volume = Math.Clamp(source.Volume, 0f, 1f);
        instance.Pitch = DevicePitch(source.Pitch);
    }

    private SoundEffect Effect(AudioClip clip)
    {
        var key = (clip.Name, clip.Length);
        if (!_effects.TryGetValue(key, out var effect))
        {
            effect = new SoundEffect(Synth.ToBytes(Synth.Render(clip.Name, clip.Length)), Synth.SampleRate, AudioChannels.Mono);
            _effects[key] = effect;
        }
        return effect;
    }

    private void StopVoiceOf(AudioSource source)
    {
        foreach (var v in _voices.Where(v => v.Source == source).ToList()) Drop(v);
    }

    private void Drop(Voice v)
    {
        v.Instance.Stop();
        v.Instance.Dispose();
        _voices.Remove(v);
    }

    public void Dispose()
    {
        foreach (var v in _voices)
        {
            v.Instance.Stop();
            v.Instance.Dispose();
        }
        _voices.Clear();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
    }
}
