/*
 * Turns a key into a cue, a cue into a configured source, and keeps track of what was started so
 * that it can be stopped by key. A one-shot or loop request first passes the suppression, cue and
 * pause checks, then takes an idle source from the pool, sets it up, plays it and records it.
 * Music cues leave this path for the single music source, and looping cues asked for as one-shots
 * are passed on to the loop path. Stopping only frees a source; it stays in the pool for the next
 * sound.
 */
namespace Brinehold.Audio;

// Cue look-up, source set-up, one-shots, loops and stops.
public sealed partial class GameAudio
{
    private bool IsSuppressed => _externalSuppressionOwners.Count > 0;

    /// <summary>Rebuilds the key table from the library (normalised first) or the fallback cues.</summary>
    public void RebuildLookup()
    {
        _cuesByKey.Clear();
        library?.EnsureDefaultCues();
        GameAudioCue[] cues = library?.Cues ?? fallbackCues ?? [];
        foreach (GameAudioCue? cue in cues)
        {
            if (cue is null)
            {
                continue;
            }

            string name = cue.key.ToString();
            Register(name, cue);
            Register(cue.customKey, cue);
            Register(ToSnakeCase(name), cue);
            foreach (string alias in cue.aliases ?? [])
            {
                Register(alias, cue);
            }
        }
    }

    private void Register(string? key, GameAudioCue cue)
    {
        string normalised = NormalizeKey(key);
        if (normalised.Length > 0)
        {
            _cuesByKey[normalised] = cue;
        }
    }

    /// <summary>
    /// Puts '_' before each upper-case letter except at the start, so "MenuMusic" becomes
    /// "menu_music".
    /// </summary>
    private static string ToSnakeCase(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
            {
                sb.Append('_');
            }

            sb.Append(char.ToLowerInvariant(name[i]));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Expects an already normalised key. An empty table is rebuilt on demand, so a look-up also
    /// works before any explicit rebuild.
    /// </summary>
    private GameAudioCue? FindCue(string normalisedKey)
    {
        if (_cuesByKey.Count == 0)
        {
            RebuildLookup();
        }

        return _cuesByKey.GetValueOrDefault(normalisedKey);
    }

    /// <summary>
    /// Walks the table and takes the first cue that holds the clip; a clip shared by several cues
    /// therefore gives only one of them.
    /// </summary>
    private GameAudioCue? FindCueByClip(AudioClip? clip)
    {
        if (clip is null)
        {
            return null;
        }

        foreach (GameAudioCue cue in _cuesByKey.Values)
        {
            if (cue.clips is { } clips && Array.IndexOf(clips, clip) >= 0)
            {
                return cue;
            }
        }

        return null;
    }

    private static bool HasClips(GameAudioCue cue) => cue.clips is { Length: > 0 };

    /// <summary>
    /// Multiplies the caller's scale, the cue's volume and the player's bus volume: 0.5 * 0.8 * 0.5
    /// gives 0.2. Suppression makes the bus 0, which silences running sounds without stopping them.
    /// The cue's volume may go up to 2, so the product can exceed 1.
    /// </summary>
    private float CueVolume(GameAudioCue cue, float volumeScale)
    {
        float bus = IsSuppressed ? 0f : GetUserBusVolume(cue.bus);
        return MathF.Max(0f, volumeScale) * Math.Clamp(cue.volume, 0f, 2f) * bus;
    }

    /// <summary>
    /// Empty slots are skipped by drawing again, at most as many times as there are slots. The
    /// result can be null, and callers then start nothing.
    /// </summary>
    private static AudioClip? ChooseClip(GameAudioCue cue)
    {
        AudioClip?[]? clips = cue.clips;
        if (clips is null || clips.Length == 0)
        {
            return null;
        }

        if (clips.Length == 1)
        {
            return clips[0];
        }

        for (int i = 0; i < clips.Length; i++)
        {
            if (clips[EngineRandom.Range(0, clips.Length)] is { } clip)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>
    /// The pool grows by one when no source is idle, so a sound is not refused or cut off for lack
    /// of sources.
    /// </summary>
    private IGameAudioSource GetFreeSource()
    {
        foreach (IGameAudioSource source in _pool)
        {
            // A loop held by the non-music pause is not playing but is still in use.
            if (source.Exists && !source.IsPlaying && !source.IsPaused)
            {
                return source;
            }
        }

        var created = Backend.CreateSource(this, string.Format(System.Globalization.CultureInfo.InvariantCulture, OneShotNameFormat, _pool.Count + 1));
        _pool.Add(created);
        return created;
    }

    /// <summary>
    /// Sets all but loop flag and volume, which the caller must set before playing. The floor of
    /// 0.1 applies before the cinematic speed: pitch 1 with offset 0.1, no random spread and speed
    /// 0.5 plays at 0.55, and 1.1 is remembered as the base to restore.
    /// </summary>
    private void SetupSource(IGameAudioSource source, AudioClip clip, Vector3 position, GameAudioCue cue, float pitchOffset,
        float lowPassCutoff)
    {
        source.Position = position;
        source.Clip = clip;
        source.SpatialBlend = Math.Clamp(cue.spatialBlend, 0f, 1f);
        float spread = MathF.Max(0f, cue.randomPitch);
        float pitch = MathF.Max(0.1f, cue.pitch + pitchOffset + EngineRandom.Range(-spread, spread));
        source.Pitch = pitch * _cinematicPlaybackSpeed;
        if (_cinematicPlaybackSpeed != 1f)
        {
            _cinematicBasePitches[source] = pitch;
        }
        else
        {
            _cinematicBasePitches.Remove(source);
        }

        source.IgnoreListenerPause = cue.ignoreListenerPause;
        ApplyLowPass(source, lowPassCutoff);
    }

    /// <summary>
    /// Zero or less removes the filter, which matters because a pooled source may still carry the
    /// cutoff of its last sound.
    /// </summary>
    private static void ApplyLowPass(IGameAudioSource source, float cutoff) =>
        source.LowPassCutoff = cutoff > 0f ? Math.Clamp(cutoff, AudioVoice.MinCutoff, AudioVoice.MaxCutoff) : null;

    /// <summary>
    /// Owners that are destroyed, or are neither component nor game object, have no transform;
    /// their loop then plays at the service's position.
    /// </summary>
    private static Transform? TransformOf(object? owner) => owner switch
    {
        Component c when IsAlive(c) => c.Transform,
        GameObject go when IsAlive(go) => go.Transform,
        _ => null,
    };

    private IGameAudioSource? PlayOneShot(string? key, object? owner, Vector3 position, bool usePosition)
    {
        if (IsSuppressed)
        {
            return null;
        }

        string normalised = NormalizeKey(key);
        if (FindCue(normalised) is not { } cue || !HasClips(cue))
        {
            return null;
        }

        if (cue.bus != GameAudioBus.Music && _nonMusicPaused)
        {
            return null;
        }

        // Tests the cue's own key, not the caller's text, so an alias stamps too. An error stamps
        // both records, because it also has to hold back the button click.
        if (cue.key == GameAudioKey.StartButton)
        {
            StampButtonClick();
        }
        else if (cue.key == GameAudioKey.Error)
        {
            _lastErrorFrame = Time.FrameCount;
            _lastErrorUnscaledTime = Time.UnscaledTime;
            StampButtonClick();
        }

        // The requested position is dropped here; a loop takes its place from its owner.
        if (cue.loop)
        {
            return PlayLoopLayer(key, owner, 0, 1f, 0f, 0f);
        }

        if (ChooseClip(cue) is not { } clip)
        {
            return null;
        }

        IGameAudioSource source = GetFreeSource();
        SetupSource(source, clip, usePosition ? position : Transform.Position, cue, 0f, 0f);
        source.Loop = false;
        source.Volume = CueVolume(cue, 1f);
        source.Play();
        _oneShots.Add(new ActiveSource(normalised, source, cue) { StartedAt = Time.UnscaledTime });
        return source;
    }

    private void StampButtonClick()
    {
        _lastButtonClickSuppressFrame = Time.FrameCount;
        _lastButtonClickSuppressUnscaledTime = Time.UnscaledTime;
    }

    /// <summary>
    /// Key, owner and layer together identify a loop, so one owner can hold several layers of a
    /// key, while a repeated call updates the running one instead of adding another.
    /// </summary>
    private IGameAudioSource? PlayLoopLayer(string? key, object? owner, int layer, float volumeScale, float pitchOffset,
        float lowPassCutoff)
    {
        if (IsSuppressed)
        {
            return null;
        }

        string normalised = NormalizeKey(key);
        if (FindCue(normalised) is not { } cue || !HasClips(cue))
        {
            return null;
        }

        // The music track has no owner, layer, scale or pitch offset, so those arguments have no
        // effect here.
        if (cue.bus == GameAudioBus.Music)
        {
            PlayMusic(cue);
            return _musicSource;
        }

        // A loop for an owner that is already gone would have no one left to stop it.
        if (_nonMusicPaused || (owner is EngineObject ownerObject && !IsAlive(ownerObject)))
        {
            return null;
        }

        var id = new LoopId(normalised, OwnerId(owner), layer);
        float scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        // A kept loop takes the new scale and low-pass but keeps its clip and pitch. An entry
        // whose source was destroyed falls through and is overwritten below.
        if (_loops.TryGetValue(id, out ActiveSource? running) && running.Source.Exists)
        {
            running.VolumeScale = scale;
            ApplyLowPass(running.Source, lowPassCutoff);
            running.Source.Volume = CueVolume(running.Cue, scale);
            if (IsAlive(running.Target))
            {
                running.Source.Position = running.Target!.Position;
            }

            if (!running.Source.IsPlaying)
            {
                running.Source.Play();
            }

            return running.Source;
        }

        if (ChooseClip(cue) is not { } clip)
        {
            return null;
        }

        IGameAudioSource source = GetFreeSource();
        Transform? target = TransformOf(owner);
        SetupSource(source, clip, target?.Position ?? Transform.Position, cue, pitchOffset, lowPassCutoff);
        source.Loop = true;
        source.Volume = CueVolume(cue, scale);
        source.Play();
        _loops[id] = new ActiveSource(normalised, source, cue)
        {
            Target = target,
            Owner = owner,
            VolumeScale = scale,
            StartedAt = Time.UnscaledTime,
        };
        return source;
    }

    /// <summary>
    /// The owner filter applies to loops only; music and one-shots of the key stop whoever asks.
    /// With ownerOnly and a null owner, id 0 matches just the loops started without an owner.
    /// </summary>
    private void StopKey(string? key, bool ownerOnly, object? owner)
    {
        string normalised = NormalizeKey(key);
        if (normalised.Length == 0)
        {
            return;
        }

        if (FindCue(normalised) is { bus: GameAudioBus.Music } musicCue && _musicSource is { } music)
        {
            // The remembered cue comes first; without one, the playing clip tells which cue is on.
            GameAudioCue? current = _musicCue ?? (music.IsPlaying ? FindCueByClip(music.Clip) : null);
            if (ReferenceEquals(current, musicCue))
            {
                // The fade must end before the source stops, or its next step would go on changing
                // the volume or start a track.
                StopMusicFade();
                music.Stop();
                music.Clip = null;
                _musicCue = null;
            }
        }

        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_oneShots[i].Key, normalised, StringComparison.Ordinal))
            {
                _oneShots[i].Source.Stop();
                _oneShots[i].Source.Clip = null;
                _oneShots.RemoveAt(i);
            }
        }

        int ownerId = OwnerId(owner);
        // Gathered first (a loop cannot leave the dictionary while it is walked), into a list kept for
        // the next stop: every munition stops its flight sound when it lands.
        var matching = _stoppingLoops;
        matching.Clear();
        foreach (LoopId id in _loops.Keys)
        {
            if (string.Equals(id.Key, normalised, StringComparison.Ordinal) && (!ownerOnly || id.OwnerId == ownerId))
            {
                matching.Add(id);
            }
        }

        for (int i = 0; i < matching.Count; i++)
        {
            StopLoopEntry(matching[i]);
        }

        matching.Clear();
    }

    private readonly List<LoopId> _stoppingLoops = new();

    /// <summary>
    /// An id no longer tracked is ignored. The stopped source counts as idle again.
    /// </summary>
    private void StopLoopEntry(LoopId id)
    {
        if (_loops.Remove(id, out ActiveSource? loop))
        {
            loop.Source.Stop();
            loop.Source.Clip = null;
        }
    }
}
