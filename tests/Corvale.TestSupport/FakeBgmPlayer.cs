using Corvale.Game.Client;
using Corvale.Game.Kernel;

namespace Corvale.TestSupport;

/// <summary>
/// The lobby music channel for tests: it records what was played and released, holds loads until
/// <see cref="FinishLoad"/>, and plays a clip it holds at once.
/// </summary>
public sealed class FakeBgmPlayer : IBgmPlayer
{
    private string? _loading;
    private string? _clip;
    private readonly HashSet<string> _held = [];
    private Action<IAudioAsset>? _callback;

    public List<string> Played { get; } = [];

    /// <summary>Every play loads afresh, as when the clips were unloaded meanwhile.</summary>
    public bool AlwaysLoad { get; set; }

    public List<string> Released { get; } = [];

    public bool HasClip => _clip is not null;

    public bool IsPlaying { get; set; }

    public bool IsPaused { get; set; }

    public float Time { get; set; }

    public void Play(string resource, Action<IAudioAsset>? loaded)
    {
        Played.Add(resource);
        if (!AlwaysLoad && _held.Contains(resource))
        {
            _clip = resource;
            IsPlaying = true;
            IsPaused = false;
            return;
        }

        _loading = resource;
        _callback = loaded;
    }

    public void FinishLoad()
    {
        if (_loading is null)
        {
            return;
        }

        _held.Add(_loading);
        _clip = _loading;
        IsPlaying = true;
        IsPaused = false;
        Time = 0;
        var (name, cb) = (_loading, _callback);
        _loading = null;
        cb?.Invoke(new Asset(name));
    }

    public void Stop() => IsPlaying = IsPaused = false;

    public void Pause()
    {
        IsPaused = IsPlaying;
        IsPlaying = false;
    }

    public void Resume()
    {
        IsPlaying = _clip is not null;
        IsPaused = false;
    }

    /// <summary>Another clip leaves the channel stopped, as the audio source does.</summary>
    public void ChangeClip(string resource)
    {
        if (_clip != resource)
        {
            IsPlaying = IsPaused = false;
        }

        _clip = resource;
    }

    public void Release(string resource)
    {
        Released.Add(resource);
        _held.Remove(resource);
    }

    public void StopLooping()
    {
    }

    private sealed record Asset(string Name) : IAudioAsset
    {
        public string SubFolder => "Music/";

        public Corvale.Engine.Audio.AudioClip? Clip => null;

        public void Load(Action? callback) => callback?.Invoke();

        public void Destroy()
        {
        }
    }
}
