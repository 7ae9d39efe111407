using Lumtrax.Platform.Hosting;
using System.Numerics;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;

namespace Lumtrax.Desktop.Input;

/// <summary>One frame of the pointer as polled, in canvas coordinates.</summary>
internal readonly record struct PointerState(Vector2 Position, bool Pressed, bool Down, bool Released, float Wheel);

/// <summary>Turns the mouse into touches on the scene's controls. A press goes to the control under the
/// pointer and that control keeps the pointer until release. Every control event is queued on the
/// engine, so it fires in the next frame's input step like any other input. Events are handled one by one
/// in the order they happened, so several presses inside one frame each reach their control.</summary>
internal sealed class PointerRouter
{
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 60f;

    private readonly Engine _engine;
    private readonly bool _logPresses;
    private Platform.Scenes.Scene? _scene;
    private Button? _heldButton;
    private Slider? _dragged;
    private float _lastDragX = float.NaN;

    /// <param name="logPresses">Log "pressed" and the button's name for every press delivered: debug detail.</param>
    public PointerRouter(Engine engine, bool logPresses = false)
    {
        _engine = engine;
        _logPresses = logPresses;
    }

    /// <summary>One frame's polled state, where no event source is at hand: a press and release inside
    /// the frame are not seen.</summary>
    public void Update(CanvasLayout layout, PointerState pointer)
    {
        if (pointer.Pressed) Handle(layout, new PointerEvent(PointerAction.Press, pointer.Position));
        if (pointer.Down && !pointer.Pressed) Handle(layout, new PointerEvent(PointerAction.Move, pointer.Position));
        if (pointer.Released) Handle(layout, new PointerEvent(PointerAction.Release, pointer.Position));
        if (pointer.Wheel != 0) Scroll(layout, pointer.Position, pointer.Wheel);
    }

    /// <summary>One event, at a canvas point, against what was drawn.</summary>
    public void Handle(CanvasLayout layout, PointerEvent e)
    {
        FollowScene();
        switch (e.Action)
        {
            case PointerAction.Press: Press(layout, e.Position); break;
            case PointerAction.Move: Drag(layout, e.Position); break;
            case PointerAction.Release: Release(layout, e.Position); break;
        }
    }

    private void FollowScene()
    {
        if (!ReferenceEquals(_scene, _engine.Scene)) Reset();
        _scene = _engine.Scene;
    }

    private void Press(CanvasLayout layout, Vector2 p)
    {
        var open = layout.OpenLists.Select(r => r.Dropdown).Distinct().ToArray();
        var hit = HitTester.At(layout, p);
        if (open.Length > 0 && !(hit.Control is Dropdown d && open.Contains(d)))
        {
            // A press beside an open list only closes it, as a list's blocker would.
            _engine.EnqueueInput(() => { foreach (var o in open) o.IsOpen = false; });
            return;
        }
        switch (hit.Control)
        {
            case Dropdown dropdown when hit.List is not null:
                int option = hit.Option;
                _engine.EnqueueInput(() =>
                {
                    if (!dropdown.IsActiveAndEnabled) return;
                    dropdown.Value = option;
                    dropdown.IsOpen = false;
                });
                break;
            case Dropdown dropdown:
                _engine.EnqueueInput(() => { if (dropdown.IsActiveAndEnabled) dropdown.IsOpen = !dropdown.IsOpen; });
                break;
            case Button button when button.Interactable:
                _heldButton = button;
                button.IsHeldDown = true;
                if (!button.FireOnRelease) Deliver(button);
                break;
            case Slider slider when slider.Interactable:
                _dragged = slider;
                _lastDragX = p.X;
                float value = ValueAt(layout, slider, p);
                _engine.EnqueueInput(() =>
                {
                    if (!slider.IsActiveAndEnabled) return;
                    slider.OnPointerDown.Invoke();
                    slider.NormalizedValue = value;
                });
                break;
        }
    }

    private void Drag(CanvasLayout layout, Vector2 p)
    {
        if (_heldButton is { } button)
            button.IsHeldDown = HitTester.At(layout, p).Control == button;
        if (_dragged is { } slider && p.X != _lastDragX)
        {
            _lastDragX = p.X;
            float value = ValueAt(layout, slider, p);
            _engine.EnqueueInput(() => { if (slider.IsActiveAndEnabled) slider.NormalizedValue = value; });
        }
    }

    private void Release(CanvasLayout layout, Vector2 p)
    {
        if (_heldButton is { } button)
        {
            button.IsHeldDown = false;
            if (button.FireOnRelease && HitTester.At(layout, p).Control == button) Deliver(button);
            _heldButton = null;
        }
        if (_dragged is { } slider)
        {
            _engine.EnqueueInput(() => { if (slider.IsActiveAndEnabled) slider.OnPointerUp.Invoke(); });
            _dragged = null;
        }
    }

    /// <summary>Wheel notches at a canvas point, up positive.</summary>
    public void Scroll(CanvasLayout layout, Vector2 p, float wheel)
    {
        FollowScene();
        var view = HitTester.ScrollViewAt(layout, p);
        if (view is null) return;
        var viewport = layout.ItemOf(view.Owner)?.Rect.H ?? layout.Height;
        float overhang = view.ContentHeight - viewport;
        if (overhang <= 0) return;
        float step = wheel * WheelStep / overhang;
        // Wheel up (positive) moves towards the top, which is position 1.
        _engine.EnqueueInput(() => view.VerticalPosition += step);
    }

    private void Deliver(Button button)
    {
        // The plain press allocates nothing; only the debug line needs a call of its own.
        if (!_logPresses)
        {
            _engine.EnqueuePress(button);
            return;
        }
        var log = _engine.Log;
        _engine.EnqueueInput(() =>
        {
            if (!button.Interactable || !button.IsActiveAndEnabled) return;
            log.Info("pressed " + button.Owner.Name);
            button.Press();
        });
    }

    private static float ValueAt(CanvasLayout layout, Slider slider, Vector2 p)
    {
        var rect = layout.ItemOf(slider.Owner)?.Rect;
        if (rect is not { W: > 0 } r) return slider.NormalizedValue;
        return Math.Clamp((p.X - r.X) / r.W, 0f, 1f);
    }

    private void Reset()
    {
        if (_heldButton is not null) _heldButton.IsHeldDown = false;
        _heldButton = null;
        _dragged = null;
        _lastDragX = float.NaN;
    }
}
