using Engine.Scene;
using Engine.Time;

namespace Engine.Audio;

/// <summary>
/// Plays one clip from its node. The play position is kept against the runtime's clock, whether a device
/// plays the sound or not, so a silent run still sees <see cref="IsPlaying"/> turn false once a clip's
/// length has passed. A delayed start counts as playing while it waits; a paused source does not.
/// Destroying the node stops the sound. Going to the background pauses nothing here: the game decides.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Scheduled, Playing, Paused }

    private State _state;
    private State _pausedFrom;
    private IVoice? _voice;
    private Clock? _clock;
    private double _startTime;
    private double _scheduledAt;
    private double _pausedAt;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Playing, or waiting for a delayed start.</summary>
    public bool IsPlaying => _state is State.Playing or State.Scheduled;

    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            double position = _state switch
            {
                State.Playing => _clock!.Time - _startTime,
                State.Paused when _pausedFrom == State.Playing => _pausedAt,
                _ => 0,
            };
            float length = Clip?.Length ?? 0f;
            if (length <= 0f) return 0f;
            return (float)(Loop ? position % length : Math.Min(position, length));
        }
    }

    internal bool IsTracked { get; set; }

    private AudioSystem System => Rt.Audio;

    /// <summary>Starts the clip from the beginning, restarting it if it was playing.</summary>
    public void Play()
    {
        _clock = Rt.Clock;
        Begin(_clock.Time);
    }

    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f) { Play(); return; }
        _clock = Rt.Clock;
        StopVoice();
        _scheduledAt = _clock.Time + seconds;
        _state = State.Scheduled;
        System.Track(this);
    }

    public void Stop()
    {
        StopVoice();
        _state = State.Stopped;
    }

    public void Pause()
    {
        if (_clock == null || !IsPlaying) return;
        _pausedFrom = _state;
        _pausedAt = _state == State.Playing ? _clock.Time - _startTime : _scheduledAt - _clock.Time;
        _voice?.Pause();
        _state = State.Paused;
    }

    public void UnPause()
    {
        if (_clock == null || _state != State.Paused) return;
        if (_pausedFrom == State.Playing)
        {
            _startTime = _clock.Time - _pausedAt;
            _voice?.Resume();
        }
        else
        {
            _scheduledAt = _clock.Time + _pausedAt;
        }
        _state = _pausedFrom;
        System.Track(this);
    }

    /// <summary>One sweep: a due delayed start begins, a finished clip stops. False once there is nothing left to watch.</summary>
    internal bool Tick(Clock clock)
    {
        switch (_state)
        {
            case State.Scheduled:
                if (clock.Time >= _scheduledAt - Clock.Tolerance) Begin(_scheduledAt);
                break;
            case State.Playing:
                if (_voice != null)
                {
                    if (!_voice.IsPlaying) Finish();
                }
                else if (!Loop && clock.Time - _startTime >= (Clip?.Length ?? 0f) - Clock.Tolerance)
                {
                    Finish();
                }
                break;
        }
        return IsPlaying;
    }

    protected internal override void OnDestroyed() => Stop();

    private void Begin(double startTime)
    {
        StopVoice();
        if (Clip == null)
        {
            Runtime?.Log.Warning($"audio source {Node.Path} has no clip to play");
            _state = State.Stopped;
            return;
        }
        _voice = System.StartVoice(Clip, Loop, _volume);
        _startTime = startTime;
        _state = State.Playing;
        System.Track(this);
    }

    private void Finish()
    {
        _voice = null;
        _state = State.Stopped;
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}
