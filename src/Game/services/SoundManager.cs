/*
 * Keeps two lists of live sounds and decides through them when a sound's node is destroyed. Play
 * looks up the row, checks the switch of its type, puts a new node under this service's own and
 * files the entry by its loop flag. OnFrame sweeps the one-shot list alone, so a loop lives until
 * a stop removes it. Stopping, pausing and resuming by id go over both lists. The two switches
 * gate new plays and are restored from the save in OnCreated.
 */
using Engine.Audio;
using Game.Core;

namespace Game.Services;

/// <summary>
/// Plays the game's sounds by id. Each play makes a short-lived node with its own source; one-shot sounds
/// are swept away when they end. Music and effects switch off separately and both switches are saved.
/// </summary>
public sealed class SoundManager : SingletonService<SoundManager>, ISaveable
{
    public List<SoundInfo> soundInfos = new();
    public List<PlayingSound> playingAudioSources = new();
    /// <summary>
    /// Entries played with loop set. OnFrame does not look here, so a paused loop keeps its node
    /// and UnPause can resume it.
    /// </summary>
    public List<PlayingSound> loopingAudioSources = new();

    public bool IsMusicOn { get; set; } = true;
    public bool IsSoundEffectsOn { get; set; } = true;

    public string SaveId => "sound_manager";

    private SaveManager? _save;
    private GameManager? _game;

    protected override void OnCreated()
    {
        if (!CheckInstance()) return;
        _save = SaveManager.Instance;
        _game = GameManager.Instance;
        _save?.Register(this);
        playingAudioSources = new List<PlayingSound>();
        loopingAudioSources = new List<PlayingSound>();
        // LoadSave reads through _save, so that field has to be set first. With no save manager or
        // no stored entry, both switches start on.
        if (!LoadSave())
        {
            IsMusicOn = true;
            IsSoundEffectsOn = true;
        }
    }

    protected override void OnFrame()
    {
        // A paused one-shot counts as ended and goes too.
        for (int i = 0; i < playingAudioSources.Count; i++)
        {
            var playing = playingAudioSources[i];
            if (playing.audioSource.IsPlaying) continue;
            Rt.Tree.Destroy(playing.audioSource.Node);
            playingAudioSources.RemoveAt(i);
            i--;
        }
    }

    public void Play(string id) => Play(id, false, 0f);

    public void Play(string id, bool loop, float playDelay)
    {
        Rt.Log.Info(id);
        var row = GetSoundInfo(id);
        if (row == null)
        {
            Rt.Log.Error("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }
        // A sound whose type is off is dropped, not queued; turning the switch on later does not
        // bring it back.
        if (row.type == SoundType.SoundEffect && !IsSoundEffectsOn) return;
        if (row.type == SoundType.Music && !IsMusicOn) return;

        var source = CreateAudioSource(id);
        source.Clip = row.audioClip;
        source.Loop = loop;
        source.Volume = row.clipVolume;
        if (playDelay > 0) source.PlayDelayed(playDelay); else source.Play();

        var entry = new PlayingSound(row, source);
        // The loop flag picks the list, not the type: a music row played without loop is swept at
        // its end like an effect.
        if (loop) loopingAudioSources.Add(entry); else playingAudioSources.Add(entry);
    }

    public void Stop(string id)
    {
        StopAllSounds(id, playingAudioSources);
        StopAllSounds(id, loopingAudioSources);
    }

    public void Stop(SoundType type)
    {
        StopAllSounds(type, playingAudioSources);
        StopAllSounds(type, loopingAudioSources);
    }

    public void Pause(string id)
    {
        PauseAllSounds(id, playingAudioSources);
        PauseAllSounds(id, loopingAudioSources);
    }

    public void UnPause(string id)
    {
        UnPauseAllSounds(id, playingAudioSources);
        UnPauseAllSounds(id, loopingAudioSources);
    }

    /// <summary>Switches a type on or off; switching off stops what plays of it, switching on starts nothing.</summary>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        switch (type)
        {
            case SoundType.Music:
                if (IsMusicOn == isOn) return;
                IsMusicOn = isOn;
                break;
            case SoundType.SoundEffect:
                if (IsSoundEffectsOn == isOn) return;
                IsSoundEffectsOn = isOn;
                break;
        }
        // Reached only when the switch really changed, or for a type without a switch, since the
        // cases above return early.
        if (!isOn) Stop(type);
    }

    /// <summary>
    /// The music switch of the title screen and the settings dialog: music and effects on or off together,
    /// the saved switch, and the music itself. The callers change their button's picture.
    /// </summary>
    public void ApplyMusicSwitch(bool isOn)
    {
        SetSoundTypeOnOff(SoundType.Music, isOn);
        SetSoundTypeOnOff(SoundType.SoundEffect, isOn);
        if (_game != null) _game.IsBGM = isOn;
        // Play checks the switch of the row's type, so the switches are set before this call.
        if (isOn) Play("bgk_music"); else Stop("bgk_music");
        // Both switches are saved: a kill after this must not bring the music back.
        _save?.RequestSave();
    }

    public void PlayAtStart(SoundType type)
    {
        // Play finds the row again by id and still obeys the switches, so a type that is off
        // starts nothing here.
        foreach (var row in soundInfos)
            if (row.type == type && row.playAndLoopOnStart) Play(row.id, true, 0f);
    }

    public void StopAllSounds(string id, List<PlayingSound> list) => StopWhere(list, p => p.soundInfo.id == id);

    public void StopAllSounds(SoundType type, List<PlayingSound> list) => StopWhere(list, p => p.soundInfo.type == type);

    public void PauseAllSounds(string id, List<PlayingSound> list)
    {
        foreach (var p in list)
            if (p.soundInfo.id == id) p.audioSource.Pause();
    }

    public void UnPauseAllSounds(string id, List<PlayingSound> list)
    {
        foreach (var p in list)
            if (p.soundInfo.id == id) p.audioSource.UnPause();
    }

    /// <summary>
    /// With duplicate ids the first row in the list wins; an unknown id gives null.
    /// </summary>
    public SoundInfo? GetSoundInfo(string id) => soundInfos.Find(s => s.id == id);

    public AudioSource CreateAudioSource(string id)
    {
        var node = new Node("sound_" + id);
        Node.AddChild(node);
        return node.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The keys must stay the same as those LoadSave reads, or the stored switches are lost.
    /// </summary>
    public IDictionary<string, object?> Save() => new Dictionary<string, object?>
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    public bool LoadSave()
    {
        if (_save?.LoadSave(this) is not IDictionary<string, object?> entry) return false;
        // Once an entry exists, a missing key or a value that is not a bool reads as off, not as
        // the default on.
        IsMusicOn = entry.TryGetValue("is_music_on", out var music) && music is true;
        IsSoundEffectsOn = entry.TryGetValue("is_sound_effects_on", out var effects) && effects is true;
        return true;
    }

    /// <summary>
    /// Removes the matches from the list passed in. Stepping the index back keeps neighbours from
    /// being skipped: in [A, A, B], removing the first A moves the second to index 0, which is
    /// checked next.
    /// </summary>
    private void StopWhere(List<PlayingSound> list, Predicate<PlayingSound> match)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!match(list[i])) continue;
            list[i].audioSource.Stop();
            Rt.Tree.Destroy(list[i].audioSource.Node);
            list.RemoveAt(i);
            i--;
        }
    }
}
