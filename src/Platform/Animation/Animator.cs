using Silverback.Platform.Engine;

namespace Silverback.Platform.Animation;

/// <summary>How the renderer poses a model while a state plays.</summary>
/// <summary>The poses a renderer knows; a game numbers its own after <see cref="Custom"/>.</summary>
public enum PoseKind { Idle, Locomotion, Attack, Hit, Dead, Jump, Custom }

/// <summary>Parameter names the character package publishes for the renderer.</summary>
public static class AnimatorParameters
{
    /// <summary>Metres a second over the ground, so a walk cycle can match its stride to it.</summary>
    public const string GroundSpeed = "GroundSpeed";
}

public enum ConditionMode { If, IfNot, Greater, Less, Trigger }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state: its length in seconds, whether it loops, and the pose it shows.</summary>
public sealed record AnimatorStateDef(string Name, float Length, bool Loop, PoseKind Pose, int Layer = 0);

/// <summary>
/// A transition. From null means from any state. With an exit time, it fires once the source
/// state's normalised time reaches it (and its conditions, if any, hold).
/// </summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions, float? ExitTime = null);

/// <summary>States and transitions of one kind of character; content describes it as data.</summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public List<AnimatorStateDef> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public Dictionary<int, string> DefaultStates { get; } = new();

    /// <summary>Seconds a change of state cross-fades over when no time is set for the pair.</summary>
    public float DefaultFade { get; set; } = 0.12f;
    private readonly List<(string? From, string To, float Seconds)> _fades = new();

    /// <summary>Sets the cross-fade time into <paramref name="to"/> (from <paramref name="from"/>, or from any state when null).</summary>
    public AnimatorController Fade(string? from, string to, float seconds)
    {
        _fades.Add((from, to, Math.Max(0f, seconds)));
        return this;
    }

    /// <summary>How long a change from one state to another cross-fades: the pair's own time, else from any, else the default.</summary>
    public float FadeTime(string from, string to)
    {
        float? any = null;
        for (int i = 0; i < _fades.Count; i++)
        {
            var f = _fades[i];
            if (f.To != to) continue;
            if (f.From == from) return f.Seconds;
            if (f.From == null) any = f.Seconds;
        }
        return any ?? DefaultFade;
    }

    public AnimatorController(string name) => Name = name;

    public AnimatorController State(string name, float length, bool loop, PoseKind pose, int layer = 0, bool isDefault = false)
    {
        States.Add(new AnimatorStateDef(name, length, loop, pose, layer));
        if (isDefault || !DefaultStates.ContainsKey(layer)) DefaultStates[layer] = name;
        return this;
    }

    public AnimatorController Transition(string? from, string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, conditions, exitTime));
        return this;
    }

    public AnimatorStateDef? Find(string name, int layer)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name && States[i].Layer == layer) return States[i];
        return null;
    }
}

/// <summary>What the current state of a layer is and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(AnimatorStateDef? state, float normalizedTime)
    {
        State = state;
        this.normalizedTime = normalizedTime;
    }

    public AnimatorStateDef? State { get; }
    public float normalizedTime { get; }
    public float length => State?.Length ?? 0f;
    public bool loop => State?.Loop ?? false;
    public string Name => State?.Name ?? "";
    public bool IsName(string name) => State != null && State.Name == name;
}

/// <summary>
/// Parameters, states and normalised time per layer. The game sets parameters; transitions of
/// the controller move between states; the renderer reads the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    // made at the first parameter set: the frame's step never reads them, and made with the
    // animator they would sit between it and the next components of a herd animal, which the
    // step does read
    private Dictionary<string, float>? _floats;
    private Dictionary<string, bool>? _bools;
    private HashSet<string>? _triggers;
    // the layers in the order they were made, held in the animator itself: the frame's step
    // then reads this one object rather than a list and a state object per layer
    private LayerState _first;
    private LayerState[] _rest = Array.Empty<LayerState>();
    private int _layerCount;
    private AnimatorController? _controller;

    private struct LayerState
    {
        public int Layer;
        public AnimatorStateDef? State;
        public float Time;
        // the parameters as of the last look that found no transition (-1: look again); a
        // state with a timed way out is looked at every frame
        public long SettledAt;
        public AnimatorStateDef? TimedFor;
        public bool Timed;
        // the cross-fade out of the state before: what it was, how far it had played, and the fade's clock
        public AnimatorStateDef? From;
        public float FromTime;
        public float Fade;
        public float FadeLength;
    }

    // bumped by every change of a parameter: until then a settled layer has nothing to do
    private long _changes;

    public float speed = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _first = default;
            Array.Clear(_rest);
            _layerCount = 0;
            if (value == null) return;
            foreach (var (layer, name) in value.DefaultStates)
                Layer(layer).State = value.Find(name, layer);
        }
    }

    public void SetBool(string name, bool value)
    {
        _bools ??= new Dictionary<string, bool>();
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        _changes++;
    }

    public bool GetBool(string name) => _bools != null && _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        _floats ??= new Dictionary<string, float>();
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        _changes++;
    }

    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => SetFloat(name, value);
    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetTrigger(string name)
    {
        _triggers ??= new HashSet<string>();
        if (_triggers.Add(name)) _changes++;
    }

    public void ResetTrigger(string name)
    {
        if (_triggers != null && _triggers.Remove(name)) _changes++;
    }
    public bool GetTrigger(string name) => _triggers != null && _triggers.Contains(name);

    /// <summary>Plays a state by name at once; an unknown state leaves the layer as it was.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var def = _controller?.Find(stateName, layer);
        if (def == null) return;
        ref var ls = ref Layer(layer);
        if (ls.State != def) BeginFade(ref ls, def);
        ls.State = def;
        ls.Time = Math.Max(0f, normalizedTime) * def.Length;
        ls.SettledAt = -1;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        int i = IndexOf(layer);
        if (i < 0 || LayerAt(i).State is not { } state) return new AnimatorStateInfo(null, 0f);
        float len = state.Length <= 0f ? 1f : state.Length;
        return new AnimatorStateInfo(state, LayerAt(i).Time / len);
    }

    /// <summary>
    /// The pose layer 0 is fading out of, how far into it, and the weight of the current pose
    /// (1: the fade is over, show only the current one).
    /// </summary>
    public (PoseKind Pose, float NormalizedTime, float Weight) FadingFrom
    {
        get
        {
            int i = IndexOf(0);
            if (i < 0) return (PoseKind.Idle, 0f, 1f);
            ref var ls = ref LayerAt(i);
            if (ls.From == null || ls.FadeLength <= 0f || ls.Fade >= ls.FadeLength)
                return (PoseKind.Idle, 0f, 1f);
            float len = ls.From.Length <= 0f ? 1f : ls.From.Length;
            float t = ls.FromTime / len;
            if (!ls.From.Loop) t = Math.Min(t, 1f);
            float w = ls.Fade / ls.FadeLength;
            // eased, so the new pose gathers speed rather than jumping in at a constant rate
            return (ls.From.Pose, t, w * w * (3f - 2f * w));
        }
    }

    private void BeginFade(ref LayerState ls, AnimatorStateDef to)
    {
        if (ls.State == null || _controller == null) return;
        ls.From = ls.State;
        ls.FromTime = ls.Time;
        ls.Fade = 0f;
        ls.FadeLength = _controller.FadeTime(ls.State.Name, to.Name);
    }

    /// <summary>The pose the renderer should show on layer 0, and how far into it.</summary>
    public (PoseKind Pose, float NormalizedTime) CurrentPose
    {
        get
        {
            var info = GetCurrentAnimatorStateInfo(0);
            return (info.State?.Pose ?? PoseKind.Idle, info.normalizedTime);
        }
    }

    private ref LayerState LayerAt(int i) => ref i == 0 ? ref _first : ref _rest[i - 1];

    private int IndexOf(int layer)
    {
        for (int i = 0; i < _layerCount; i++)
            if (LayerAt(i).Layer == layer) return i;
        return -1;
    }

    private ref LayerState Layer(int layer)
    {
        int i = IndexOf(layer);
        if (i >= 0) return ref LayerAt(i);
        i = _layerCount++;
        if (i > 0 && _rest.Length < i) Array.Resize(ref _rest, Math.Max(2, _rest.Length * 2));
        ref var ls = ref LayerAt(i);
        ls = new LayerState { Layer = layer, SettledAt = -1 };
        return ref ls;
    }

    // larger than what the run of behaviours loads ahead (176 bytes on a 64-bit runtime): all of it, layers and all
    protected internal override void PrefetchHint() => Prefetch.Object(this, 176);

    protected internal override void Update()
    {
        if (_controller == null) return;
        float dt = Runtime.Time.deltaTime * speed;
        for (int i = 0; i < _layerCount; i++)
        {
            ref var ls = ref LayerAt(i);
            if (ls.State == null) continue;
            ls.Time += dt;
            if (ls.From != null && ls.Fade < ls.FadeLength)
            {
                ls.Fade += dt;
                ls.FromTime += dt;
            }
            if (ls.SettledAt == _changes && !HasTimedWayOut(ref ls)) continue;
            if (!TryTransition(ls.Layer, ref ls)) ls.SettledAt = _changes;
            else ls.SettledAt = -1;
        }
    }

    /// <summary>Whether a transition out of the current state waits on its exit time.</summary>
    private bool HasTimedWayOut(ref LayerState ls)
    {
        if (ls.TimedFor == ls.State) return ls.Timed;
        ls.TimedFor = ls.State;
        ls.Timed = false;
        var list = _controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ExitTime != null && (list[i].From == null || list[i].From == ls.State!.Name)) ls.Timed = true;
        return ls.Timed;
    }

    private bool TryTransition(int layer, ref LayerState ls)
    {
        var list = _controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != null && t.From != ls.State!.Name) continue;
            var target = _controller.Find(t.To, layer);
            if (target == null) continue;
            // an any-state transition does not restart the state it leads to while it plays
            if (t.From == null && target == ls.State && !HasTrigger(t)) continue;
            if (t.ExitTime is float exit && ls.Time / Math.Max(1e-4f, ls.State!.Length) < exit) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            for (int c = 0; c < t.Conditions.Length; c++)
                if (t.Conditions[c].Mode == ConditionMode.Trigger) _triggers?.Remove(t.Conditions[c].Parameter);
            if (target != ls.State) BeginFade(ref ls, target);
            ls.State = target;
            ls.Time = 0f;
            return true;
        }
        return false;
    }

    private static bool HasTrigger(AnimatorTransition t)
    {
        for (int c = 0; c < t.Conditions.Length; c++)
            if (t.Conditions[c].Mode == ConditionMode.Trigger) return true;
        return false;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        for (int c = 0; c < conditions.Length; c++)
        {
            var k = conditions[c];
            bool ok = k.Mode switch
            {
                ConditionMode.If => GetBool(k.Parameter),
                ConditionMode.IfNot => !GetBool(k.Parameter),
                ConditionMode.Greater => GetFloat(k.Parameter) > k.Threshold,
                ConditionMode.Less => GetFloat(k.Parameter) < k.Threshold,
                _ => _triggers != null && _triggers.Contains(k.Parameter),
            };
            if (!ok) return false;
        }
        return true;
    }
}
