namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object's tree. Each frame (scaled time times
/// <see cref="Speed"/> and the state's speed): the current state's clip is advanced and sampled, then the
/// any-state transitions and the state's own are tried in order; the first that can go is taken (exit
/// behaviours of the old state, then enter behaviours of the new one, sampled at its start) and consumes
/// the triggers its conditions use; when none goes the state's update behaviours run. The default state is
/// entered at the first frame. Main thread only.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The name of the one layer, the first part of a state's full path.</summary>
    public const string BaseLayerName = "Base Layer";

    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    private readonly Dictionary<string, (AnimatorControllerParameterType Type, float Value)> _parameters = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private float _time;

    /// <summary>The state machine; setting it starts over at the default state on the next frame, parameters at their starting values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _current = null;
            _time = 0f;
            _parameters.Clear();
            if (value is not null)
            {
                foreach (AnimatorControllerParameter p in value.Parameters)
                {
                    _parameters[p.Name] = (p.Type, p.DefaultValue);
                }
            }
        }
    }

    /// <summary>Play speed factor of the whole machine.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name; null before the first frame or without a controller.</summary>
    public string? CurrentStateName => _current?.Name;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorControllerParameterType.Trigger);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorControllerParameterType.Trigger);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    /// <summary>A bool parameter's value; false when unknown.</summary>
    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, value, AnimatorControllerParameterType.Float);

    /// <summary>A float parameter's value; 0 when unknown.</summary>
    public float GetFloat(string name) => Get(name);

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, value, AnimatorControllerParameterType.Int);

    /// <summary>An integer parameter's value; 0 when unknown.</summary>
    public int GetInteger(string name) => (int)Get(name);

    /// <summary>Switches to the named state now, at <paramref name="normalizedTime"/>; unknown names log a warning.</summary>
    /// <param name="stateName">The state's name.</param>
    /// <param name="layer">Ignored: there is one layer.</param>
    /// <param name="normalizedTime">Start position, 1 = one play of the clip.</param>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        _ = layer;
        AnimatorState? state = _controller?.FindState(stateName);
        if (state is null)
        {
            EngineLog.Warning("Animator.Play: state '" + stateName + "' could not be found.");
            return;
        }

        Switch(state, normalizedTime * LengthOf(state));
    }

    /// <summary>
    /// The name hash of the animation system: 32-bit FNV-1a over the UTF-8 bytes of <paramref name="name"/>, read
    /// as a signed number. Authored data that stores hashes uses the same function. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = FnvOffset;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
            {
                hash = (hash ^ utf8[i]) * FnvPrime;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>The current state; a default value (empty name) before there is one.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        _ = layerIndex;
        return _current is null
            ? new AnimatorStateInfo(string.Empty, 0f, 0f, 1f, false) { ShortNameHash = StringToHash(string.Empty), FullPathHash = StringToHash(string.Empty) }
            : Info(_current);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (_controller is null)
        {
            return;
        }

        if (_current is null)
        {
            AnimatorState? first = _controller.DefaultState ?? (_controller.States.Count > 0 ? _controller.States[0] : null);
            if (first is null)
            {
                return;
            }

            Switch(first, 0f);
        }

        AnimatorState state = _current!;
        _time += Engine.Time.DeltaTime * Speed * state.Speed;
        SampleCurrent();
        AnimatorStateTransition? next = FindTransition(_controller.AnyStateTransitions, state) ?? FindTransition(state.Transitions, state);
        if (next is not null)
        {
            Consume(next);
            Switch(next.Destination, 0f);
            return;
        }

        foreach (StateMachineBehaviour b in state.Behaviours.ToArray())
        {
            Call(() => b.OnStateUpdate(this, Info(state), 0));
        }
    }

    private static float LengthOf(AnimatorState s) => s.Motion?.Length ?? 0f;

    private static bool Loops(AnimatorState s) => s.Motion?.WrapMode is WrapMode.Loop or WrapMode.PingPong;

    private AnimatorStateInfo Info(AnimatorState s)
    {
        float length = LengthOf(s);
        return new AnimatorStateInfo(s.Name, length > 0f ? _time / length : 0f, length, s.Speed, Loops(s))
        {
            ShortNameHash = s.NameHash,
            FullPathHash = s.FullPathHash,
        };
    }

    private void Switch(AnimatorState state, float time)
    {
        if (_current is { } old)
        {
            foreach (StateMachineBehaviour b in old.Behaviours.ToArray())
            {
                Call(() => b.OnStateExit(this, Info(old), 0));
            }
        }

        _current = state;
        _time = time;
        SampleCurrent();
        foreach (StateMachineBehaviour b in state.Behaviours.ToArray())
        {
            Call(() => b.OnStateEnter(this, Info(state), 0));
        }
    }

    private void SampleCurrent()
    {
        if (_current?.Motion is { } clip)
        {
            (float t, _) = AnimationSampling.Wrap(_time, clip.Length, Loops(_current) ? clip.WrapMode : WrapMode.ClampForever);
            clip.SampleAnimation(SceneObject, t);
        }
    }

    private AnimatorStateTransition? FindTransition(List<AnimatorStateTransition> transitions, AnimatorState from)
    {
        foreach (AnimatorStateTransition t in transitions)
        {
            if (ReferenceEquals(t.Destination, from) && ReferenceEquals(transitions, _controller!.AnyStateTransitions))
            {
                continue;
            }

            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                continue;
            }

            if (t.HasExitTime && Info(from).NormalizedTime < t.ExitTime)
            {
                continue;
            }

            if (t.Conditions.TrueForAll(Holds))
            {
                return t;
            }
        }

        return null;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = Get(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Consume(AnimatorStateTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorControllerParameterType.Trigger)
            {
                _parameters[c.Parameter] = (p.Type, 0f);
            }
        }
    }

    private void Set(string name, float value, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out var p))
        {
            EngineLog.Warning("Animator: parameter '" + name + "' does not exist.");
            return;
        }

        if (p.Type != type)
        {
            EngineLog.Warning("Animator: parameter '" + name + "' is a " + p.Type + ", not a " + type + ".");
            return;
        }

        _parameters[name] = (p.Type, value);
    }

    private float Get(string name) => _parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    private static void Call(Action hook)
    {
        try
        {
            hook();
        }
#pragma warning disable CA1031 // behaviours are user code; the frame goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Exception(e);
        }
    }
}
