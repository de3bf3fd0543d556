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

    /// <summary>Holds a playing source where it is, to go on from there at <see cref="Resume"/>.</summary>
    void Pause(AudioSource source) { }

    void Resume(AudioSource source) { }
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

    public void Pause(AudioSource source) => Record("pause", source);

    public void Resume(AudioSource source) => Record("resume", source);

    private void Record(string action, AudioSource s) =>
        Events.Add(new Event(_frame(), action, s.GameObject.Name, s.Clip?.Name ?? "", s.Volume, s.Pitch));
}

/// <summary>
/// A sound source on a scene object: clip, volume, pitch, loop. <see cref="IsPlaying"/> follows the clip's
/// length on the unscaled clock, so it reads the same with or without a sound device. While the engine's sound
/// is paused (<see cref="AudioPause"/>) a playing source holds still and its time does not run; one started
/// then begins when the sound comes back.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private float _startedAt;
    private bool _held;
    private bool _startWhenResumed;
    private float _heldAt;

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
            var now = _held ? _heldAt : Engine.Clock.UnscaledTime;
            if (now - _startedAt >= Clip.Length / rate) _playing = false;
            return _playing;
        }
    }

    public void Play()
    {
        if (Clip == null || !IsAlive) return;
        _playing = true;
        _startedAt = Engine.Clock.UnscaledTime;
        if (Engine.AudioPause.IsPaused)
        {
            // Held until the sound comes back, then played from its start.
            _held = true;
            _heldAt = _startedAt;
            _startWhenResumed = true;
            return;
        }
        _held = false;
        _startWhenResumed = false;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        var neverStarted = _startWhenResumed;
        _held = false;
        _startWhenResumed = false;
        if (!neverStarted) Engine.Audio.Stop(this);
    }

    /// <summary>Whether the source is held by a sound pause.</summary>
    public bool IsHeld => _held && _playing;

    internal void Hold()
    {
        if (_held || !IsPlaying) return;
        _held = true;
        _heldAt = Engine.Clock.UnscaledTime;
        Engine.Audio.Pause(this);
    }

    internal void Release()
    {
        if (!_held) return;
        _held = false;
        if (!_playing) return;
        var now = Engine.Clock.UnscaledTime;
        if (_startWhenResumed)
        {
            _startWhenResumed = false;
            _startedAt = now;
            Engine.Audio.Play(this);
            return;
        }
        // The time spent held does not count towards the clip's length.
        _startedAt += now - _heldAt;
        Engine.Audio.Resume(this);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
