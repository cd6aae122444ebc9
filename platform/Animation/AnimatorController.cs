namespace Stillhouse.Platform;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Integer,
    Trigger,
}

/// <summary>A parameter a controller declares, with the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is consumed by the transition).</summary>
    If,
    IfNot,
    Greater,
    Less,
    EqualTo,
    NotEqualTo,
}

public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A state machine as content: parameters, states playing a clip (or a blend of two by a float) and transitions
/// on parameter conditions. Controllers and clips are shared by every animator that uses them; the first animator
/// to use one seals it, and it cannot change after that.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<string> _channelPaths = [];
    private readonly List<bool> _channelRotates = [];
    private readonly List<bool> _channelMoves = [];

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from whatever state is playing, before that state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in: the one named by <see cref="SetDefaultState"/>, else the first added.</summary>
    public AnimatorState? DefaultState { get; private set; }

    public bool Sealed { get; private set; }

    internal IReadOnlyList<string> ChannelPaths => _channelPaths;
    internal IReadOnlyList<bool> ChannelRotates => _channelRotates;
    internal IReadOnlyList<bool> ChannelMoves => _channelMoves;

    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1 : 0);
    public AnimatorController AddFloat(string name, float initial = 0) => AddParameter(name, AnimatorParameterType.Float, initial);
    public AnimatorController AddInteger(string name, int initial = 0) => AddParameter(name, AnimatorParameterType.Integer, initial);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>A state that plays a clip, or holds the rest pose when the clip is none.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(this, name, clip, null, 0, 0, -1);
        return AddState(state);
    }

    /// <summary>A state that blends two clips by a float: all <paramref name="low"/> at or below
    /// <paramref name="lowAt"/>, all <paramref name="high"/> at or above <paramref name="highAt"/>.</summary>
    public AnimatorState AddBlendState(string name, string parameter, AnimationClip low, float lowAt, AnimationClip high, float highAt)
    {
        int p = RequireParameter(parameter, $"blend state '{name}'");
        if (_parameters[p].Type != AnimatorParameterType.Float)
            throw new ArgumentException($"Controller '{Name}': blend state '{name}' needs a float parameter; '{parameter}' is {_parameters[p].Type}.");
        if (lowAt == highAt) throw new ArgumentException($"Controller '{Name}': blend state '{name}' needs two different thresholds.");
        return AddState(new AnimatorState(this, name, low, high, lowAt, highAt, p));
    }

    public void SetDefaultState(string name)
    {
        CheckOpen();
        DefaultState = FindState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}'.");
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition from any state to <paramref name="to"/>; add its conditions on the result.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = AnimatorTransition.DefaultDuration)
    {
        CheckOpen();
        var t = new AnimatorTransition(this, null, ResolveState(to), duration);
        _anyState.Add(t);
        return t;
    }

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal int RequireParameter(string name, string user)
    {
        int i = ParameterIndex(name);
        if (i < 0) throw new ArgumentException($"Controller '{Name}': {user} names the parameter '{name}', which it does not declare.");
        return i;
    }

    internal AnimatorState ResolveState(string name) =>
        FindState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}' (add states before the transitions between them).");

    internal void CheckOpen()
    {
        if (Sealed) throw new InvalidOperationException($"Controller '{Name}' is in use by an animator; build it completely before it is used.");
    }

    /// <summary>Fixes the controller and its clips and lays out one channel per animated part.</summary>
    internal void Seal()
    {
        if (Sealed) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        Sealed = true;
        foreach (var state in _states)
        {
            state.ChannelsA = Layout(state.ClipA);
            state.ChannelsB = Layout(state.ClipB);
        }
    }

    private int[] Layout(AnimationClip? clip)
    {
        if (clip is null) return [];
        clip.Sealed = true;
        var channels = new int[clip.Tracks.Count];
        for (int i = 0; i < channels.Length; i++)
        {
            var track = clip.Tracks[i];
            int c = _channelPaths.IndexOf(track.Path);
            if (c < 0)
            {
                c = _channelPaths.Count;
                _channelPaths.Add(track.Path);
                _channelRotates.Add(false);
                _channelMoves.Add(false);
            }
            if (track.IsRotation) _channelRotates[c] = true;
            else _channelMoves[c] = true;
            channels[i] = c;
        }
        return channels;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        CheckOpen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' declares the parameter '{name}' twice.");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, initial));
        return this;
    }

    private AnimatorState AddState(AnimatorState state)
    {
        CheckOpen();
        if (FindState(state.Name) is not null) throw new ArgumentException($"Controller '{Name}' has two states named '{state.Name}'.");
        state.Index = _states.Count;
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }
}

/// <summary>A state of a controller: what it plays, how fast, its transitions, and where a one-shot returns.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clipA, AnimationClip? clipB, float lowAt, float highAt,
        int blendParameter)
    {
        _owner = owner;
        Name = name;
        ClipA = clipA;
        ClipB = clipB;
        LowAt = lowAt;
        HighAt = highAt;
        BlendParameter = blendParameter;
    }

    public string Name { get; }
    public AnimationClip? ClipA { get; }

    /// <summary>The second clip of a blend state; none for a plain state.</summary>
    public AnimationClip? ClipB { get; }

    public bool IsBlend => ClipB is not null;

    /// <summary>Playback rate of the state's clips.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>A one-shot returns here when its clip has played to the end.</summary>
    public AnimatorState? ReturnState { get; private set; }

    public float ReturnDuration { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; set; }
    internal float LowAt { get; }
    internal float HighAt { get; }
    internal int BlendParameter { get; }
    internal int[] ChannelsA { get; set; } = [];
    internal int[] ChannelsB { get; set; } = [];

    public AnimatorState WithSpeed(float speed)
    {
        _owner.CheckOpen();
        if (!float.IsFinite(speed) || speed < 0) throw new ArgumentException($"State '{Name}': speed must be a finite number ≥ 0 (got {speed}).");
        Speed = speed;
        return this;
    }

    /// <summary>Makes this a one-shot: when its (non-looping) clip ends, the machine goes to <paramref name="state"/>.</summary>
    public AnimatorState ReturnsTo(string state, float duration = AnimatorTransition.DefaultDuration)
    {
        _owner.CheckOpen();
        if (ClipA is null) throw new InvalidOperationException($"State '{Name}' plays no clip, so it never ends and cannot return.");
        if (ClipA.Loop || (ClipB?.Loop ?? false)) throw new InvalidOperationException($"State '{Name}' loops, so it never ends and cannot return.");
        ReturnState = _owner.ResolveState(state);
        ReturnDuration = MathF.Max(0, duration);
        return this;
    }

    /// <summary>A transition from this state; add its conditions on the result.</summary>
    public AnimatorTransition To(string state, float duration = AnimatorTransition.DefaultDuration)
    {
        _owner.CheckOpen();
        var t = new AnimatorTransition(_owner, this, _owner.ResolveState(state), duration);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Length in seconds of one pass of the state's motion, for a given blend weight.</summary>
    internal float MotionLength(float blend)
    {
        if (ClipA is null) return 0f;
        if (ClipB is null) return ClipA.Length;
        return ClipA.Length + (ClipB.Length - ClipA.Length) * blend;
    }

    public override string ToString() => Name;
}

/// <summary>A transition: the target state, a cross-fade, conditions that must all hold, and an optional exit time.</summary>
public sealed class AnimatorTransition
{
    public const float DefaultDuration = 0.15f;

    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0) throw new ArgumentException($"Controller '{owner.Name}': a cross-fade must last ≥ 0 s (got {duration}).");
        _owner = owner;
        From = from;
        Target = to;
        Duration = duration;
    }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState Target { get; }

    /// <summary>Seconds of cross-fade from the pose at the moment of the transition to the new state.</summary>
    public float Duration { get; }

    /// <summary>When set, the transition waits until the state's normalized time reaches this value.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        _owner.CheckOpen();
        int p = _owner.RequireParameter(parameter, $"a transition to '{Target.Name}'");
        var type = _owner.Parameters[p].Type;
        bool ok = mode switch
        {
            ConditionMode.If or ConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Integer,
            _ => type is AnimatorParameterType.Integer,
        };
        if (!ok) throw new ArgumentException($"Controller '{_owner.Name}': condition {mode} does not apply to the {type} parameter '{parameter}'.");
        if (type == AnimatorParameterType.Trigger && mode == ConditionMode.IfNot)
            throw new ArgumentException($"Controller '{_owner.Name}': a transition cannot wait for the trigger '{parameter}' to be unset.");
        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, ConditionMode.If);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string parameter, int value) => When(parameter, ConditionMode.EqualTo, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqualTo, value);

    /// <summary>Waits until the playing state reaches this normalized time (1 = the end of its clip).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        _owner.CheckOpen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentException($"An exit time must be ≥ 0 (got {normalizedTime}).");
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf()
    {
        _owner.CheckOpen();
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any"} -> {Target.Name}";
}
