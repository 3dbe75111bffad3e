using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on game time: holds its parameter values, the current state and
/// any cross-fade, takes transitions, and fires the clip events of the playing state by calling the named
/// methods on the components of this object. Stepped by the <see cref="AnimationSystem"/> after tweens and
/// navigation and before LateUpdate.
/// </summary>
/// <remarks>
/// Clip events fire at their times in every loop, in time order, including all the events a long frame passes
/// over; none is skipped or fired twice. Events of a state fire while it is current and not leaving, or while it
/// is the state a cross-fade is entering; once a state starts fading out it stays silent. Transitions are tested
/// at the start of the step and at each exit time the clip passes, so a long frame can carry a clip through its
/// exit into the next state with the time left over; a switch that takes no time happens at most once a frame.
/// Unknown parameter and state names are warned about once each and otherwise ignored.
/// </remarks>
public sealed class Animator : Component
{
    private const int MaxStepsPerFrame = 32;

    private AnimatorController? controller;
    private CompiledController? compiled;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private float[] dampVelocity = [];
    private int currentState = -1;
    private double currentTime;
    private int nextState = -1;
    private double nextTime;
    private double transitionElapsed;
    private double transitionDuration;
    private int playVersion;
    private readonly HashSet<string> warnedNames = new();
    private readonly HashSet<int> warnedHashes = new();
    private readonly HashSet<string> warnedEvents = new();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            compiled = value?.Compiled;
            Rebind();
        }
    }

    /// <summary>Multiplies the game time the animator advances by; 0 holds everything, events included.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of game time, for animations that play while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsInTransition => nextState >= 0;

    /// <summary>How far the current cross-fade has come, from 0 to 1; 0 when there is none.</summary>
    public float TransitionProgress => nextState < 0 || transitionDuration <= 0 ? 0f : (float)(transitionElapsed / transitionDuration);

    public AnimatorStateInfo CurrentStateInfo => compiled == null ? default : Info(currentState, currentTime);

    /// <summary>The state a cross-fade is entering; empty when there is no cross-fade.</summary>
    public AnimatorStateInfo NextStateInfo => compiled == null || nextState < 0 ? default : Info(nextState, nextTime);

    /// <summary>A stable number for a name, so callers can look a parameter up once and pass the number.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return unchecked((int)hash);
    }

    public bool HasParameter(string name) => compiled != null && compiled.ParameterByName.ContainsKey(name);

    public bool HasState(string name) => compiled != null && compiled.StateByName.ContainsKey(name);

    public void SetFloat(string name, float value) => SetFloatAt(Find(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => SetFloatAt(Find(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the float towards <paramref name="value"/>, critically damped over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Find(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Find(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is var i and >= 0 ? floats[i] : 0f;

    public float GetFloat(int id) => Find(id, AnimatorParameterType.Float) is var i and >= 0 ? floats[i] : 0f;

    public void SetInteger(string name, int value) => SetIntAt(Find(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => SetIntAt(Find(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is var i and >= 0 ? ints[i] : 0;

    public int GetInteger(int id) => Find(id, AnimatorParameterType.Int) is var i and >= 0 ? ints[i] : 0;

    public void SetBool(string name, bool value) => SetBoolAt(Find(name, AnimatorParameterType.Bool), value);

    public void SetBool(int id, bool value) => SetBoolAt(Find(id, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is var i and >= 0 && bools[i];

    public bool GetBool(int id) => Find(id, AnimatorParameterType.Bool) is var i and >= 0 && bools[i];

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or it is reset.</summary>
    public void SetTrigger(string name) => SetBoolAt(Find(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int id) => SetBoolAt(Find(id, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetBoolAt(Find(name, AnimatorParameterType.Trigger), false);

    public void ResetTrigger(int id) => SetBoolAt(Find(id, AnimatorParameterType.Trigger), false);

    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is var i and >= 0 && bools[i];

    /// <summary>Jumps straight into a state at a normalized time, ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = FindState(stateName);
        if (state < 0)
        {
            return;
        }
        playVersion++;
        currentState = state;
        currentTime = Math.Max(0f, normalizedTime) * (double)compiled!.States[state].Clip.Length;
        nextState = -1;
    }

    /// <summary>Fades from whatever shows now into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var state = FindState(stateName);
        if (state < 0)
        {
            return;
        }
        playVersion++;
        if (nextState >= 0)
        {
            // The fade in progress is cut short: what it was entering becomes the state faded out of.
            currentState = nextState;
            currentTime = nextTime;
        }
        Enter(state, duration);
    }

    /// <summary>Back to the default state with every parameter at its start value.</summary>
    public void Rebind()
    {
        playVersion++;
        nextState = -1;
        if (compiled == null)
        {
            currentState = -1;
            return;
        }
        var count = compiled.Parameters.Length;
        floats = new float[count];
        ints = new int[count];
        bools = new bool[count];
        dampVelocity = new float[count];
        for (var i = 0; i < count; i++)
        {
            var parameter = compiled.Parameters[i];
            floats[i] = parameter.DefaultValue;
            ints[i] = (int)parameter.DefaultValue;
            bools[i] = parameter.DefaultValue != 0f;
        }
        currentState = compiled.DefaultState;
        currentTime = 0;
    }

    /// <summary>Advances the animator by game seconds; the animation system calls this once a frame.</summary>
    public void Advance(float deltaSeconds)
    {
        var delta = deltaSeconds * Speed;
        if (compiled == null || !(delta > 0f))
        {
            return;
        }
        var version = playVersion;
        var remaining = (double)delta;
        var switched = false;
        for (var step = 0; step < MaxStepsPerFrame && remaining > 1e-9; step++)
        {
            if (nextState >= 0)
            {
                var slice = Math.Min(remaining, transitionDuration - transitionElapsed);
                currentTime += slice * Rate(currentState);
                var from = nextTime;
                nextTime += slice * Rate(nextState);
                transitionElapsed += slice;
                remaining -= slice;
                if (!FireEvents(nextState, from, nextTime, inclusiveEnd: false, version))
                {
                    return;
                }
                if (transitionElapsed >= transitionDuration - 1e-9)
                {
                    currentState = nextState;
                    currentTime = nextTime;
                    nextState = -1;
                }
                continue;
            }
            var rate = Rate(currentState);
            var t0 = currentTime;
            var t1 = t0 + remaining * rate;
            var transition = FindTransition(t0, t1, out var at);
            if (switched && at <= t0)
            {
                // One switch per frame that takes no time: conditions that send states back and forth settle next frame.
                transition = null;
            }
            if (transition == null)
            {
                currentTime = t1;
                remaining = 0;
                FireEvents(currentState, t0, t1, inclusiveEnd: false, version);
                return;
            }
            // Events up to and including the moment of leaving still belong to the state being left.
            if (!FireEvents(currentState, t0, at, inclusiveEnd: true, version))
            {
                return;
            }
            currentTime = at;
            remaining -= rate > 0 ? (at - t0) / rate : 0;
            Consume(transition);
            Enter(transition.To, transition.Duration);
            switched = true;
        }
    }

    protected override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    private AnimatorStateInfo Info(int state, double time) => new(compiled!.States[state], time, (float)Rate(state));

    private double Rate(int state)
    {
        var speed = compiled!.States[state].Speed;
        var parameter = compiled.SpeedParameterByState[state];
        if (parameter >= 0)
        {
            speed *= floats[parameter];
        }
        return speed > 0f ? speed : 0.0;
    }

    private void Enter(int state, float duration)
    {
        if (duration <= 0f)
        {
            currentState = state;
            currentTime = 0;
            nextState = -1;
            return;
        }
        nextState = state;
        nextTime = 0;
        transitionElapsed = 0;
        transitionDuration = duration;
    }

    private CompiledTransition? FindTransition(double t0, double t1, out double at)
    {
        CompiledTransition? best = null;
        at = double.MaxValue;
        foreach (var transition in compiled!.AnyTransitions)
        {
            if (transition.To == currentState && !transition.CanTransitionToSelf)
            {
                continue;
            }
            Consider(transition, t0, t1, ref best, ref at);
        }
        foreach (var transition in compiled.TransitionsByState[currentState])
        {
            Consider(transition, t0, t1, ref best, ref at);
        }
        return best;
    }

    private void Consider(CompiledTransition transition, double t0, double t1, ref CompiledTransition? best, ref double at)
    {
        if (!ConditionsHold(transition))
        {
            return;
        }
        var crossing = t0;
        if (transition.HasExitTime && !ExitCrossing(transition.ExitTime, t0, t1, out crossing))
        {
            return;
        }
        // The earliest moment wins; among equal moments the first listed (any-state ones first).
        if (crossing < at)
        {
            best = transition;
            at = crossing;
        }
    }

    private bool ExitCrossing(float exitTime, double t0, double t1, out double crossing)
    {
        var clip = compiled!.States[currentState].Clip;
        double length = clip.Length;
        var exit = exitTime * length;
        if (!clip.Loop || exitTime >= 1f)
        {
            crossing = Math.Max(t0, exit);
            return t1 >= exit;
        }
        var loop = Math.Ceiling((t0 - exit) / length);
        crossing = loop * length + exit;
        return crossing < t1;
    }

    private bool ConditionsHold(CompiledTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            var i = condition.Parameter;
            var holds = condition.Type switch
            {
                AnimatorParameterType.Float => condition.Mode == AnimatorConditionMode.Greater ? floats[i] > condition.Threshold : floats[i] < condition.Threshold,
                AnimatorParameterType.Int => condition.Mode switch
                {
                    AnimatorConditionMode.Greater => ints[i] > condition.Threshold,
                    AnimatorConditionMode.Less => ints[i] < condition.Threshold,
                    AnimatorConditionMode.Equals => ints[i] == (int)condition.Threshold,
                    _ => ints[i] != (int)condition.Threshold,
                },
                AnimatorParameterType.Bool => bools[i] == (condition.Mode == AnimatorConditionMode.If),
                _ => bools[i],
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Consume(CompiledTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Type == AnimatorParameterType.Trigger)
            {
                bools[condition.Parameter] = false;
            }
        }
    }

    /// <summary>Fires the state's events whose clip times fall in [from, to) (or [from, to]); false when a receiver replayed, switched off or destroyed the animator.</summary>
    private bool FireEvents(int state, double from, double to, bool inclusiveEnd, int version)
    {
        var events = compiled!.EventsByState[state];
        if (events.Length == 0 || to < from || (to == from && !inclusiveEnd))
        {
            return true;
        }
        var clip = compiled.States[state].Clip;
        if (!clip.Loop)
        {
            foreach (var animationEvent in events)
            {
                if (InWindow(animationEvent.Time, from, to, inclusiveEnd) && !Dispatch(clip, animationEvent, version))
                {
                    return false;
                }
            }
            return true;
        }
        double length = clip.Length;
        var firstLoop = Math.Floor(from / length) - 1;
        var lastLoop = Math.Floor(to / length);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var start = loop * length;
            foreach (var animationEvent in events)
            {
                if (InWindow(start + animationEvent.Time, from, to, inclusiveEnd) && !Dispatch(clip, animationEvent, version))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool InWindow(double t, double from, double to, bool inclusiveEnd) => t >= from && (inclusiveEnd ? t <= to : t < to);

    private bool Dispatch(AnimationClip clip, AnimationEvent animationEvent, int version)
    {
        var components = GameObject.Components;
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }
            var invoker = AnimationEventBinder.Find(component.GetType(), animationEvent);
            if (invoker == null)
            {
                continue;
            }
            received = true;
            Call(invoker, component, animationEvent, clip);
        }
        if (!received && warnedEvents.Add(animationEvent.Function))
        {
            Log.Warning($"Animator on '{Name}': event '{animationEvent.Function}' of clip '{clip.Name}' has no receiver on the object");
        }
        return version == playVersion && IsActiveAndEnabled && !IsDestroyed;
    }

    private void Call(AnimationEventInvoker invoker, Component receiver, AnimationEvent animationEvent, AnimationClip clip)
    {
        try
        {
            invoker.Invoke(receiver, animationEvent);
        }
        catch (Exception e) when (!World.RethrowComponentExceptions)
        {
            Log.Error($"event '{animationEvent.Function}' of clip '{clip.Name}' on '{Name}' failed in {receiver.GetType().Name}: {e}");
        }
    }

    private int FindState(string name)
    {
        if (compiled != null && compiled.StateByName.TryGetValue(name, out var state))
        {
            return state;
        }
        if (warnedNames.Add("state:" + name))
        {
            Log.Warning($"Animator on '{Name}': no state '{name}' in controller '{controller?.Name ?? "(none)"}'");
        }
        return -1;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (compiled != null && compiled.ParameterByName.TryGetValue(name, out var index))
        {
            return Check(index, type, name);
        }
        if (warnedNames.Add(name))
        {
            Log.Warning($"Animator on '{Name}': no parameter '{name}' in controller '{controller?.Name ?? "(none)"}'");
        }
        return -1;
    }

    private int Find(int id, AnimatorParameterType type)
    {
        if (compiled != null && compiled.ParameterByHash.TryGetValue(id, out var index))
        {
            return Check(index, type, compiled.Parameters[index].Name);
        }
        if (warnedHashes.Add(id))
        {
            Log.Warning($"Animator on '{Name}': no parameter with id {id} in controller '{controller?.Name ?? "(none)"}'");
        }
        return -1;
    }

    private int Check(int index, AnimatorParameterType type, string name)
    {
        var actual = compiled!.Parameters[index].Type;
        if (actual == type)
        {
            return index;
        }
        if (warnedNames.Add("type:" + name))
        {
            Log.Warning($"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}");
        }
        return -1;
    }

    private void SetFloatAt(int index, float value)
    {
        if (index >= 0)
        {
            floats[index] = value;
            dampVelocity[index] = 0f;
        }
    }

    private void DampFloatAt(int index, float value, float dampTime, float deltaTime)
    {
        if (index < 0)
        {
            return;
        }
        if (dampTime <= 0f)
        {
            SetFloatAt(index, value);
            return;
        }
        floats[index] = MathUtil.SmoothDamp(floats[index], value, ref dampVelocity[index], dampTime, MathF.Max(deltaTime, 0f));
    }

    private void SetIntAt(int index, int value)
    {
        if (index >= 0)
        {
            ints[index] = value;
        }
    }

    private void SetBoolAt(int index, bool value)
    {
        if (index >= 0)
        {
            bools[index] = value;
        }
    }
}
