namespace Glassfall.Engine.Audio;

/// <summary>
/// Pauses and resumes every sound source at once, as a phone does when the game goes to the background (a
/// full-screen advert takes over). Pauses nest: the sound comes back when the last one is lifted. Sources
/// started while paused wait and begin when it is lifted; a source stopped meanwhile stays stopped.
/// </summary>
public sealed class AudioPause
{
    private readonly GameEngine _engine;
    private int _depth;

    internal AudioPause(GameEngine engine) => _engine = engine;

    public bool IsPaused => _depth > 0;

    public void Pause()
    {
        if (_depth++ > 0) return;
        foreach (var source in Sources()) source.Hold();
    }

    public void Resume()
    {
        if (_depth == 0 || --_depth > 0) return;
        foreach (var source in Sources()) source.Release();
    }

    private List<AudioSource> Sources()
    {
        var list = new List<AudioSource>();
        foreach (var go in _engine.LiveObjects) list.AddRange(go.GetComponents<AudioSource>());
        return list;
    }
}
