using System.Numerics;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Animation;

/// <summary>Drives panels through named boolean parameters and triggers. The scene says, for each
/// parameter, where a panel slides to while it is false and while it is true; triggers play a slide
/// from one place to another. Panels move on unscaled time, so they still move while the time scale is 0.</summary>
public sealed class PanelAnimator : Component, IFrameComponent
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggerNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _firedTriggers = new(StringComparer.Ordinal);
    private readonly List<Slide> _slides = [];
    private readonly List<TriggerSlide> _triggerSlides = [];

    public IReadOnlyCollection<string> Parameters => _bools.Keys;
    public IReadOnlyCollection<string> Triggers => _triggerNames;

    /// <summary>Names that were set but are not parameters of this animator.</summary>
    public List<string> UnknownParameters { get; } = [];

    public void AddBool(string name, bool initial = false) => _bools[name] = initial;
    public void AddTrigger(string name) => _triggerNames.Add(name);

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) { UnknownParameters.Add(name); return; }
        _bools[name] = value;
    }

    public void SetTrigger(string name)
    {
        if (!_triggerNames.Contains(name)) { UnknownParameters.Add(name); return; }
        _firedTriggers.Add(name);
        foreach (var t in _triggerSlides)
            if (t.Trigger == name) t.Restart();
    }

    /// <summary>Whether the trigger was set and not yet consumed by <see cref="ConsumeTrigger"/>.</summary>
    public bool IsTriggerSet(string name) => _firedTriggers.Contains(name);

    public bool ConsumeTrigger(string name) => _firedTriggers.Remove(name);

    /// <summary>The panel slides to <paramref name="whenTrue"/> while the parameter is true, else to
    /// <paramref name="whenFalse"/>, taking <paramref name="seconds"/> for the whole way.</summary>
    public void BindSlide(string parameter, LayoutRect panel, Vector2 whenFalse, Vector2 whenTrue, float seconds = 0.25f)
    {
        if (!_bools.ContainsKey(parameter)) throw new SceneContractException($"Animator has no parameter \"{parameter}\".");
        _slides.Add(new Slide(parameter, panel, whenFalse, whenTrue, seconds));
        panel.Position = GetBool(parameter) ? whenTrue : whenFalse;
    }

    /// <summary>When the trigger is set, the panel jumps to <paramref name="from"/> and slides to <paramref name="to"/>.</summary>
    public void BindTriggerSlide(string trigger, LayoutRect panel, Vector2 from, Vector2 to, float seconds = 0.3f)
    {
        if (!_triggerNames.Contains(trigger)) throw new SceneContractException($"Animator has no trigger \"{trigger}\".");
        _triggerSlides.Add(new TriggerSlide(trigger, panel, from, to, seconds));
    }

    /// <summary>Whether every bound panel has reached where its parameters send it.</summary>
    public bool IsSettled => _slides.All(s => s.Panel.Position == (GetBool(s.Parameter) ? s.WhenTrue : s.WhenFalse))
        && _triggerSlides.All(t => t.Done);

    void IFrameComponent.AdvanceFrame(GameClock clock) => Animate(clock.UnscaledDeltaTime);

    /// <summary>Moves the panels by <paramref name="unscaledDelta"/> real seconds and consumes this frame's triggers.</summary>
    public void Animate(float unscaledDelta)
    {
        _firedTriggers.Clear();
        foreach (var s in _slides)
        {
            var target = GetBool(s.Parameter) ? s.WhenTrue : s.WhenFalse;
            s.Panel.Position = MoveTowards(s.Panel.Position, target, s.Speed * unscaledDelta);
        }
        foreach (var t in _triggerSlides) t.Advance(unscaledDelta);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    protected override Component CreateClone() => throw new NotSupportedException("Panel animators are not cloned.");

    private sealed record Slide(string Parameter, LayoutRect Panel, Vector2 WhenFalse, Vector2 WhenTrue, float Seconds)
    {
        public float Speed { get; } = Seconds <= 0 ? float.MaxValue : Vector2.Distance(WhenFalse, WhenTrue) / Seconds;
    }

    private sealed class TriggerSlide(string trigger, LayoutRect panel, Vector2 from, Vector2 to, float seconds)
    {
        private float _t = 1f;
        public string Trigger => trigger;
        public bool Done => _t >= 1f;

        public void Restart()
        {
            _t = 0f;
            panel.Position = from;
        }

        public void Advance(float dt)
        {
            if (Done) return;
            _t = seconds <= 0 ? 1f : Math.Min(1f, _t + dt / seconds);
            panel.Position = Vector2.Lerp(from, to, _t);
        }
    }
}
