using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Audio;

/// <summary>A sound by name and length; the host backend holds the samples it synthesised for that name.</summary>
public sealed record AudioClip(string Name, float Length);

/// <summary>What the host does with sources: a device in the window, a recording in tests, nothing when the
/// machine has no sound device.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume or pitch of a playing source changed.</summary>
    void Update(AudioSource source);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void Update(AudioSource source) { }
}

/// <summary>Keeps every play and stop for tests and the headless report.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Event(long Frame, string Action, string Source, string Clip, float Volume, float Pitch);

    private readonly Func<long> _frame;

    public RecordingAudioBackend(Func<long> frame) => _frame = frame;

    public List<Event> Events { get; } = new();

    public IEnumerable<Event> Plays(string clip) => Events.Where(e => e.Action == "play" && e.Clip == clip);

    public void Play(AudioSource source) => Record("play", source);

    public void Stop(AudioSource source) => Record("stop", source);

    public void Update(AudioSource source) { }

    private void Record(string action, AudioSource s) =>
        Events.Add(new Event(_frame(), action, s.GameObject.Name, s.Clip?.Name ?? "", s.Volume, s.Pitch));
}

/// <summary>
/// A sound source on a scene object: clip, volume, pitch, loop. <see cref="IsPlaying"/> follows the clip's
/// length on the unscaled clock, so it reads the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private float _startedAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playing) Engine.Audio.Update(this);
        }
    }

    /// <summary>Playback rate; the clip's length shrinks as the pitch rises.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, -3f, 3f);
            if (_playing) Engine.Audio.Update(this);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            var rate = Math.Max(0.01f, Math.Abs(_pitch));
            if (Engine.Clock.UnscaledTime - _startedAt >= Clip.Length / rate) _playing = false;
            return _playing;
        }
    }

    public void Play()
    {
        if (Clip == null || !IsAlive) return;
        _playing = true;
        _startedAt = Engine.Clock.UnscaledTime;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Engine.Audio.Stop(this);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
