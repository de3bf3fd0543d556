using System.Diagnostics;
using Glassfall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound device. Each clip's samples are made once (see
/// <see cref="ClipBank"/>), and each playing source owns one device voice. A tune that is still being made
/// when its source starts begins as soon as it is ready, a frame or a few later; the window never waits for
/// it, except on the game's clock (<see cref="WaitForTunes"/>). Voices are limited: a few at once per effect and a total cap; past that the oldest voice of the same
/// clip (or the oldest effect) makes way.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoices = 24;
    public const int MaxVoicesPerClip = 4;

    private sealed record Voice(AudioSource Source, string Clip, SoundEffectInstance Instance);

    private readonly Dictionary<(string Name, float Length), SoundEffect> _effects = new();
    private readonly List<Voice> _voices = new();
    private readonly List<(AudioSource Source, long AskedAt)> _waiting = new();
    private readonly HashSet<AudioSource> _paused = new();
    private readonly ClipBank _bank = new();
    private readonly TextWriter? _log;

    private MonoGameAudioBackend(TextWriter? log)
    {
        _log = log;
        _bank.MakeAllInBackground(log);
    }

    public ClipBank Bank => _bank;

    /// <summary>The device backend, or null when the machine has no sound device (no hardware, no OpenAL).</summary>
    public static MonoGameAudioBackend? TryCreate(TextWriter? log)
    {
        try
        {
            // Making a sound is what opens the device; a machine without one says so here.
            using var probe = new SoundEffect(new byte[64], Synth.SampleRate, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new MonoGameAudioBackend(log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException
                                      or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            log?.WriteLine($"No sound device ({e.GetType().Name}: {e.Message}); playing silently.");
            return null;
        }
    }

    public int PlayingVoices => _voices.Count;

    /// <summary>A tune not made yet is made when it is asked for, the caller waiting, so it starts with the frame
    /// that asked (the window on the game's clock); otherwise it starts once made, a few frames later.</summary>
    public bool WaitForTunes { get; set; }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        _waiting.RemoveAll(w => w.Source == source);
        StopVoiceOf(source);
        Tick();
        if (ClipBank.MayWaitFor(clip) && !_bank.IsReady(clip) && !WaitForTunes)
        {
            _bank.Prepare(clip);
            _waiting.Add((source, Stopwatch.GetTimestamp()));
            return;
        }
        Start(source, clip);
    }

    private void Start(AudioSource source, AudioClip clip)
    {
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

    public void Stop(AudioSource source)
    {
        _waiting.RemoveAll(w => w.Source == source);
        _paused.Remove(source);
        StopVoiceOf(source);
    }

    public void Pause(AudioSource source)
    {
        _paused.Add(source);
        foreach (var v in _voices)
        {
            if (v.Source == source && v.Instance.State == SoundState.Playing) v.Instance.Pause();
        }
    }

    public void Resume(AudioSource source)
    {
        _paused.Remove(source);
        foreach (var v in _voices)
        {
            if (v.Source == source && v.Instance.State == SoundState.Paused) v.Instance.Resume();
        }
    }

    public void Update(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source) Apply(v.Instance, source);
        }
    }

    /// <summary>Frees the voices that finished and starts the tunes that became ready; the host calls it once a frame.</summary>
    public void Tick()
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (source, askedAt) = _waiting[i];
            if (source.IsAlive && source.Clip is { } clip && !_bank.IsReady(clip)) continue;
            _waiting.RemoveAt(i--);
            if (!source.IsAlive || source.Clip is not { } ready) continue;
            _log?.WriteLine($"{ready.Name} started {Stopwatch.GetElapsedTime(askedAt).TotalMilliseconds:F0} ms after it was asked for, once it was made.");
            Start(source, ready);
            // A tune that became ready during a pause starts held, like the rest.
            if (_paused.Contains(source)) Pause(source);
        }
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Instance.State == SoundState.Stopped || !v.Source.IsAlive)
            {
                _paused.Remove(v.Source);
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
            effect = new SoundEffect(Synth.ToBytes(_bank.Get(clip)), Synth.SampleRate, AudioChannels.Mono);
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
        _waiting.Clear();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
    }
}
