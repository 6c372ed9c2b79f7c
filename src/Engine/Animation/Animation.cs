namespace Engine;

/// <summary>
/// The legacy clip player: named clips, one playing at a time, advanced each frame by the scaled frame
/// time times the state's speed and applied to this object's tree. At the end a <see cref="WrapMode.Once"/>
/// (or default) clip samples its last frame and stops with its time reset; <see cref="WrapMode.Loop"/> and
/// <see cref="WrapMode.PingPong"/> go on; <see cref="WrapMode.ClampForever"/> holds the last frame and keeps
/// playing. The mode is the state's, else the player's <see cref="WrapMode"/>, else the clip's. Clips authored
/// in a scene or template ("Clips") are added under their own names before the player is first used. Main thread only.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _added = [];
    private bool _listed;

    // Authored clips; turned into states lazily so a copy made by Instantiate lists its own.
#pragma warning disable CS0649 // Filled by the scene and template reader.
    [SerializeField]
    private AnimationClip?[]? _clips;
#pragma warning restore CS0649

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Default wrap mode of the states.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying => States.Exists(static s => s.Enabled);

    /// <summary>The state of the clip added under <paramref name="name"/>; null when none.</summary>
    public AnimationState? this[string name] => States.Find(s => s.Name == name);

    /// <summary>Number of clips added.</summary>
    public int GetClipCount() => States.Count;

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        States.RemoveAll(s => s.Name == name);
        States.Add(new AnimationState(name, clip));
    }

    /// <summary>Removes the clip added under <paramref name="name"/>.</summary>
    public void RemoveClip(string name) => States.RemoveAll(s => s.Name == name);

    /// <summary>Plays <see cref="Clip"/> (added under its own name when missing); false without one.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            return false;
        }

        if (this[Clip.Name] is not { } state || !ReferenceEquals(state.Clip, Clip))
        {
            AddClip(Clip, Clip.Name);
        }

        return Play(Clip.Name);
    }

    /// <summary>Plays the named clip from its start and stops the others; false when no clip has the name.</summary>
    public bool Play(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return false;
        }

        foreach (AnimationState s in States)
        {
            s.Enabled = false;
        }

        state.Time = 0f;
        state.Enabled = true;
        Apply(state);
        return true;
    }

    /// <summary>Whether the named clip plays.</summary>
    public bool IsPlayingClip(string name) => this[name]?.Enabled == true;

    /// <summary>Stops every clip and rewinds them.</summary>
    public void Stop()
    {
        foreach (AnimationState s in States)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Stops and rewinds the named clip.</summary>
    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Applies the playing states at their current times now.</summary>
    public void Sample()
    {
        foreach (AnimationState s in States)
        {
            if (s.Enabled)
            {
                Apply(s);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        float dt = Engine.Time.DeltaTime;
        foreach (AnimationState s in States.ToArray())
        {
            if (!s.Enabled)
            {
                continue;
            }

            s.Time += dt * s.Speed;
            if (!Apply(s))
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }
    }

    private List<AnimationState> States
    {
        get
        {
            if (!_listed)
            {
                _listed = true;
                foreach (AnimationClip? clip in _clips ?? [])
                {
                    if (clip is not null)
                    {
                        _added.RemoveAll(s => s.Name == clip.Name);
                        _added.Add(new AnimationState(clip.Name, clip));
                    }
                }
            }

            return _added;
        }
    }

    /// <summary>Samples the state; false when it has finished.</summary>
    private bool Apply(AnimationState s)
    {
        WrapMode mode = s.WrapMode != WrapMode.Default ? s.WrapMode : WrapMode != WrapMode.Default ? WrapMode : s.Clip.WrapMode;
        (float t, bool finished) = AnimationSampling.Wrap(s.Speed < 0 && s.Time < 0 ? 0f : s.Time, s.Length, mode);
        s.Clip.SampleAnimation(SceneObject, t);
        return !finished;
    }
}
