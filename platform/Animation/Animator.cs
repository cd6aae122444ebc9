/*
 * Runs a controller's states as a pose machine: named parameters choose transitions, and the
 * current state's clips become local rotations and positions on child transforms. AnimationSystem
 * calls Evaluate once a frame, which picks a transition, advances time, mixes the pose in Sample
 * and assigns it in Write. Two lazy steps come first: Runtime makes the parameter table and the
 * state as soon as a member needs them, while Bind finds the parts and records their rest pose at
 * the first Evaluate. Poses are held per channel relative to rest, so clips, blends and fades are
 * mixed before any transform is touched.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// Plays a controller's state machine on its object's parts. Parameters are set and read by name; reading one gives
/// the parameter, never the pose. A trigger stays set until a transition whose conditions name it fires. Each frame
/// (at <see cref="FrameStage.Systems"/>) the animator takes at most one transition, advances the state and writes
/// the pose; a transition cross-fades from the pose at that moment to the new state over its duration.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// The controller that _values and _state were made for; when it differs from _controller,
    /// Runtime builds them again.
    /// </summary>
    [NotCopied] private AnimatorController? _runtimeFor;
    /// <summary>
    /// One float per parameter, in the order of the controller's Parameters: bools and triggers are
    /// 0 or 1, and integers are stored as floats, exact up to 16,777,216 either side of zero.
    /// </summary>
    [NotCopied] private float[] _values = [];
    [NotCopied] private AnimatorState? _state;
    /// <summary>
    /// Passes of the state's motion since it was entered. It is not wrapped at 1, so exit times can
    /// count loops, and as a double it keeps its small fraction after many passes.
    /// </summary>
    [NotCopied] private double _normalized;
    /// <summary>
    /// Fade progress and length in seconds, with progress scaled by Speed but not by the state's
    /// own speed. A length of 0 means no fade.
    /// </summary>
    [NotCopied] private float _fadeTime;
    [NotCopied] private float _fadeDuration;
    [NotCopied] private bool _bound;
    /// <summary>
    /// This array and the pose arrays below share one index, the channel, which is the position in
    /// the controller's ChannelPaths. A null target is a part that was not found.
    /// </summary>
    [NotCopied] private Transform?[] _targets = [];
    [NotCopied] private Quaternion[] _restRotation = [];
    [NotCopied] private Vector3[] _restPosition = [];
    [NotCopied] private Quaternion[] _rotation = [];
    [NotCopied] private Vector3[] _offset = [];
    /// <summary>
    /// Snapshot of the pose at the moment a state was entered; a fade mixes from here.
    /// </summary>
    [NotCopied] private Quaternion[] _fromRotation = [];
    [NotCopied] private Vector3[] _fromOffset = [];
    [NotCopied] private Quaternion[] _scratchRotation = [];
    [NotCopied] private Vector3[] _scratchOffset = [];
    private AnimatorController? _controller;

    /// <summary>The state machine to play. Changing it starts over in the new controller's default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again does not restart it; Play does that.
            if (ReferenceEquals(_controller, value)) return;
            // Must come before _bound is cleared and the next Bind, which would otherwise take the
            // animated pose for the rest pose.
            if (_bound) RestorePose();
            _controller = value;
            _runtimeFor = null;
            _bound = false;
        }
    }

    /// <summary>Multiplies the playback rate of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Reading this can build the runtime and so seal the controller, after which its clips take no
    /// more tracks.
    /// </summary>
    public string CurrentStateName => Runtime() ? _state.Name : "";

    /// <summary>How far the playing state has got: 1 per pass of its clip, growing on through loops.</summary>
    public float NormalizedTime => Runtime() ? (float)_normalized : 0f;

    public bool IsInTransition => Runtime() && _fadeDuration > 0 && _fadeTime < _fadeDuration;

    /// <summary>Counts transitions taken, so tests and scripts can tell a restart of the same state.</summary>
    [field: NotCopied]
    public int TransitionCount { get; private set; }

    public bool IsInState(string name) => Runtime() && _state.Name == name;

    /// <summary>
    /// Asks the controller directly, without Runtime, so the check neither seals it nor throws when
    /// there is none.
    /// </summary>
    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex(name) >= 0;

    public bool GetBool(string name) => Value(name, AnimatorParameterType.Bool) != 0;
    public float GetFloat(string name) => Value(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Value(name, AnimatorParameterType.Integer);

    /// <summary>Whether a trigger is set and waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Value(name, AnimatorParameterType.Trigger) != 0;

    public void SetBool(string name, bool value) => Set(Index(name, AnimatorParameterType.Bool), value ? 1 : 0);

    public void SetFloat(string name, float value)
    {
        // NaN would make both Greater and Less conditions false and would pass through the blend
        // weight into the pose.
        if (!float.IsFinite(value)) throw new ArgumentException($"{this}: float '{name}' must be finite (got {value}).");
        Set(Index(name, AnimatorParameterType.Float), value);
    }

    public void SetInteger(string name, int value) => Set(Index(name, AnimatorParameterType.Integer), value);
    public void SetTrigger(string name) => Set(Index(name, AnimatorParameterType.Trigger), 1);
    public void ResetTrigger(string name) => Set(Index(name, AnimatorParameterType.Trigger), 0);

    /// <summary>Goes to a state at once (or with a cross-fade), whatever the transitions say.</summary>
    public void Play(string state, float crossFade = 0)
    {
        // Lets Play work before the first Evaluate; the fade then starts from the rest pose,
        // because Bind fills the snapshot with identity turns and zero offsets.
        RequireRuntime();
        var target = _controller.FindState(state) ?? throw new ArgumentException($"{this}: controller '{_controller.Name}' has no state '{state}'.");
        Enter(target, MathF.Max(0, crossFade));
    }

    /// <summary>One frame of the machine: a transition if one holds, time moves on, the pose is written.</summary>
    internal void Evaluate(float frameTime)
    {
        // Without a controller nothing is written, so the parts keep whatever pose they have.
        if (!Runtime()) return;
        if (!_bound) Bind();
        var state = _state;

        // Tested before time moves, so exit times see the progress reached last frame, together
        // with parameters set since then.
        var transition = FindTransition(state);
        if (transition is not null)
        {
            Consume(transition);
            Enter(transition.Target, transition.Duration);
        }
        else if (state.ReturnState is not null && _normalized >= 1)
        {
            // Only when no transition holds: a state with a return state leaves by itself after
            // one full pass, and no trigger is consumed.
            Enter(state.ReturnState, state.ReturnDuration);
        }
        // Enter may have replaced the state; the new one already gets this frame's time, so a
        // change costs no frame.
        state = _state;

        float dt = frameTime * Speed * state.Speed;
        float blend = BlendWeight(state);
        float length = state.MotionLength(blend);
        // The length check avoids dividing by zero for a state without motion, whose progress then
        // stays at 0. A 0.1 s step through a 2 s motion adds 0.05.
        if (length > 0 && dt > 0) _normalized += dt / length;
        if (frameTime > 0) _fadeTime += frameTime * Speed;

        Sample(state, blend);
        Write();
    }

    /// <summary>
    /// Any-state transitions go before the state's own, and within each list the first that holds
    /// wins, so list order is priority.
    /// </summary>
    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, an any-state transition whose condition stays true would restart its
            // own target on every frame.
            if (t.Target == state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    /// <summary>
    /// Conditions are joined by "and", so a transition with none holds as soon as its exit time, if
    /// it has one, is reached. An exit time of 0.75 is also met at 2.1, since progress counts whole
    /// passes. The integer modes drop the fraction: 2.7 equals 2.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && _normalized < exit) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.EqualTo => (int)v == (int)c.Threshold,
                ConditionMode.NotEqualTo => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears only the triggers named by the transition that fired; other triggers stay set for a
    /// later frame.
    /// </summary>
    private void Consume(AnimatorTransition t)
    {
        var parameters = _controller!.Parameters;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (parameters[conditions[i].Parameter].Type == AnimatorParameterType.Trigger) _values[conditions[i].Parameter] = 0;
    }

    /// <summary>
    /// Copies the pose last mixed, even one in the middle of a fade, so an interrupted fade goes on
    /// from what is on screen without a jump. Entering the current state restarts it and counts as
    /// well.
    /// </summary>
    private void Enter(AnimatorState target, float crossFade)
    {
        Array.Copy(_rotation, _fromRotation, _rotation.Length);
        Array.Copy(_offset, _fromOffset, _offset.Length);
        _state = target;
        _normalized = 0;
        _fadeTime = 0;
        _fadeDuration = crossFade;
        TransitionCount++;
    }

    /// <summary>
    /// Position of the parameter between the two blend points, held within 0 and 1: with LowAt 1
    /// and HighAt 3, a value of 2.5 gives 0.75 of ClipB.
    /// </summary>
    private float BlendWeight(AnimatorState state)
    {
        if (!state.IsBlend) return 0f;
        float v = _values[state.BlendParameter];
        return Math.Clamp((v - state.LowAt) / (state.HighAt - state.LowAt), 0f, 1f);
    }

    private void Sample(AnimatorState state, float blend)
    {
        int n = _rotation.Length;
        // Weight of the new state: 0.1 s into a 0.4 s fade it is 0.25, leaving 0.75 for the
        // snapshot.
        float fade = _fadeDuration > 0 ? MathF.Min(1f, _fadeTime / _fadeDuration) : 1f;

        for (int c = 0; c < n; c++)
        {
            // Tracks accumulate onto the channels, so each frame starts again from rest; a channel
            // this state does not animate thereby returns to rest.
            _rotation[c] = Quaternion.Identity;
            _offset[c] = Vector3.Zero;
        }
        if (state.ClipA is not null) Accumulate(state.ClipA, state.ChannelsA, _rotation, _offset);
        if (state.ClipB is not null && blend > 0)
        {
            for (int c = 0; c < n; c++)
            {
                _scratchRotation[c] = Quaternion.Identity;
                _scratchOffset[c] = Vector3.Zero;
            }
            Accumulate(state.ClipB, state.ChannelsB, _scratchRotation, _scratchOffset);
            for (int c = 0; c < n; c++)
            {
                _rotation[c] = Quaternion.Slerp(_rotation[c], _scratchRotation[c], blend);
                _offset[c] = Vector3.Lerp(_offset[c], _scratchOffset[c], blend);
            }
        }
        if (fade < 1f)
        {
            for (int c = 0; c < n; c++)
            {
                _rotation[c] = Quaternion.Slerp(_fromRotation[c], _rotation[c], fade);
                _offset[c] = Vector3.Lerp(_fromOffset[c], _offset[c], fade);
            }
        }
    }

    /// <summary>
    /// Both clips of a blend read the same normalized progress, each scaled by its own length, so
    /// they stay in step. At 2.25 passes a looping 2 s clip is sampled at 0.5 s, any other at its
    /// end, 2 s. The channels array runs parallel to the clip's tracks, which is why tracks must
    /// not change once sealed.
    /// </summary>
    private void Accumulate(AnimationClip clip, int[] channels, Quaternion[] rotation, Vector3[] offset)
    {
        double n = _normalized < 0 ? 0 : _normalized;
        float time = clip.Loop ? (float)(n - Math.Floor(n)) * clip.Length : (float)Math.Min(n, 1.0) * clip.Length;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            int c = channels[i];
            // Several tracks may share a channel: offsets add up, while turns multiply, each later
            // one acting in the frame turned by those before it.
            if (track.IsRotation) rotation[c] *= track.SampleRotation(time, clip.Length);
            else offset[c] += track.SampleOffset(time, clip.Length);
        }
    }

    private void Write()
    {
        var rotates = _controller!.ChannelRotates;
        var moves = _controller.ChannelMoves;
        for (int c = 0; c < _targets.Length; c++)
        {
            var target = _targets[c];
            // Parts can be missing from the start or destroyed during play; the others are still
            // posed.
            if (target is null || target.SceneObject.IsDestroyed) continue;
            // Only what some track drives is written, so other code may move a part that the
            // controller merely rotates.
            if (rotates[c])
            {
                // With the rest rotation on the left, the clip's turn is about the part's own rest
                // axes. Normalizing removes the rounding drift of the products.
                var local = Quaternion.Normalize(_restRotation[c] * _rotation[c]);
                if (local != target.LocalRotation) target.LocalRotation = local;
            }
            if (moves[c])
            {
                var local = _restPosition[c] + _offset[c];
                if (local != target.LocalPosition) target.LocalPosition = local;
            }
        }
    }

    /// <summary>Finds each animated part and takes its current local pose as its rest pose.</summary>
    private void Bind()
    {
        var controller = _controller!;
        var paths = controller.ChannelPaths;
        int n = paths.Count;
        _targets = new Transform?[n];
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _rotation = new Quaternion[n];
        _offset = new Vector3[n];
        _fromRotation = new Quaternion[n];
        _fromOffset = new Vector3[n];
        _scratchRotation = new Quaternion[n];
        _scratchOffset = new Vector3[n];
        List<string>? missing = null;
        for (int c = 0; c < n; c++)
        {
            // A new quaternion array holds all zeros, which is no rotation at all, so identity
            // must be set; zero is already right for offsets.
            _rotation[c] = _fromRotation[c] = Quaternion.Identity;
            var target = Resolve(paths[c]);
            _targets[c] = target;
            if (target is null)
            {
                (missing ??= []).Add(paths[c]);
                continue;
            }
            _restRotation[c] = target.LocalRotation;
            _restPosition[c] = target.LocalPosition;
        }
        // Set before the throw below, so the next frame plays the parts that were found instead of
        // binding and failing again.
        _bound = true;
        // The parts that were found play on; the error names the ones that were not, once.
        if (missing is not null)
            throw new InvalidOperationException($"{this}: controller '{controller.Name}' animates {string.Join(", ", missing.Select(p => $"'{p}'"))}, which {(missing.Count == 1 ? "is" : "are")} not under '{Name}'.");
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            // Empty segments are skipped, so "Leaf//Handle" finds the same part as "Leaf/Handle".
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    /// <summary>Puts the parts back in their rest pose (before a controller change).</summary>
    private void RestorePose()
    {
        for (int c = 0; c < _targets.Length; c++)
        {
            var target = _targets[c];
            if (!target.Exists()) continue;
            // Rotation and position both go back to the values Bind recorded, even where tracks
            // drove only one of them.
            target.LocalRotation = _restRotation[c];
            target.LocalPosition = _restPosition[c];
        }
        _targets = [];
    }

    /// <summary>Makes the parameter values and the state for the current controller; false without one.</summary>
    [MemberNotNullWhen(true, nameof(_controller), nameof(_state))]
    private bool Runtime()
    {
        if (_controller is null) return false;
        if (ReferenceEquals(_runtimeFor, _controller) && _state is not null) return true;
        // Sealing comes first because the value table and the channel arrays are sized from the
        // controller and would not follow later additions.
        _controller.Seal();
        var parameters = _controller.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = parameters[i].DefaultValue;
        // A sealed controller has a default state: sealing one without states throws.
        _state = _controller.DefaultState!;
        _normalized = 0;
        _fadeTime = 0;
        _fadeDuration = 0;
        // Emptied so that an Enter before the next Bind copies nothing, rather than a pose laid
        // out for another controller's channels.
        _rotation = [];
        _offset = [];
        _fromRotation = [];
        _fromOffset = [];
        // Recorded only after everything above succeeded; if Seal throws, the next call tries
        // again.
        _runtimeFor = _controller;
        _bound = false;
        return true;
    }

    [MemberNotNull(nameof(_controller), nameof(_state))]
    private void RequireRuntime()
    {
        if (!Runtime()) throw new InvalidOperationException($"{this} has no controller.");
    }

    private float Value(string name, AnimatorParameterType type)
    {
        int i = Index(name, type); // first: it may make the value table
        return _values[i];
    }

    /// <summary>
    /// Callers compute the index through Index first, which may replace _values, so the array read
    /// here is the current one.
    /// </summary>
    private void Set(int index, float value) => _values[index] = value;

    /// <summary>
    /// The type must match exactly; there is no conversion, so SetFloat on an integer parameter
    /// throws.
    /// </summary>
    private int Index(string name, AnimatorParameterType type)
    {
        RequireRuntime();
        int i = _controller.ParameterIndex(name);
        if (i < 0)
            throw new ArgumentException($"{this}: controller '{_controller.Name}' has no parameter '{name}' (it has {string.Join(", ", _controller.Parameters.Select(p => p.Name))}).");
        var actual = _controller.Parameters[i].Type;
        if (actual != type) throw new InvalidOperationException($"{this}: parameter '{name}' is a {actual}, not a {type}.");
        return i;
    }
}
