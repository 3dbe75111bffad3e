using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill image and an
/// optional handle. With <see cref="Selectable.Interactable"/> off it is a display (a loading or
/// health bar); on, pressing and dragging along it sets the value, and while a <see cref="FocusGroup"/>
/// has it in focus the keys or the pad along its direction move the value by <see cref="KeyStep"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private Image? fillImage;
    private UiRect? handle;
    private SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value whenever it changes, by dragging or by code (a tween, too).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValue(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValue(this.value, notify: true);
        }
    }

    /// <summary>How far one key press or one lean of the pad moves the value, as a fraction of the range.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = MathUtil.LerpUnclamped(minValue, maxValue, MathUtil.Clamp01(value));
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShowValue();
        }
    }

    /// <summary>The bar: its fill method and origin follow <see cref="Direction"/> and its fill amount the value.</summary>
    public Image? FillImage
    {
        get => fillImage;
        set
        {
            fillImage = value;
            ShowValue();
        }
    }

    /// <summary>A knob moved along the slider's rect (its anchors are set to the value's place).</summary>
    public UiRect? Handle
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    /// <summary>
    /// Moves the value one <see cref="KeyStep"/> for a press that way on screen (y down) when the press runs
    /// along the slider, toward its fuller end or away from it; says whether the press was along it.
    /// </summary>
    public bool StepToward(Vector2 screenDirection)
    {
        var fuller = direction switch
        {
            SliderDirection.RightToLeft => -Vector2.UnitX,
            SliderDirection.BottomToTop => -Vector2.UnitY,
            SliderDirection.TopToBottom => Vector2.UnitY,
            _ => Vector2.UnitX,
        };
        var along = Vector2.Dot(screenDirection, fuller);
        if (MathF.Abs(along) < 0.5f || !(KeyStep > 0f))
        {
            return false;
        }
        // Snapped to the grid of steps, so a value set by dragging comes back onto it on the first press.
        var steps = NormalizedValue / KeyStep;
        var target = along > 0f ? MathF.Floor(steps + 1e-3f) + 1f : MathF.Ceiling(steps - 1e-3f) - 1f;
        NormalizedValue = target * KeyStep;
        return true;
    }

    protected override void OnPointerDown(Vector2 screenPoint) => DragTo(screenPoint);

    protected override void OnDrag(Vector2 screenPoint) => DragTo(screenPoint);

    private void DragTo(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        var rect = LocalRect;
        var alongX = rect.Width <= 0f ? 0f : (local.X - rect.X) / rect.Width;
        var alongY = rect.Height <= 0f ? 0f : (local.Y - rect.Y) / rect.Height;
        NormalizedValue = direction switch
        {
            SliderDirection.RightToLeft => 1f - alongX,
            SliderDirection.BottomToTop => 1f - alongY,
            SliderDirection.TopToBottom => alongY,
            _ => alongX,
        };
    }

    private void SetValue(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(float.IsNaN(newValue) ? low : newValue, low, high);
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }
        var changed = clamped != value;
        value = clamped;
        ShowValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void ShowValue()
    {
        var t = NormalizedValue;
        if (fillImage != null)
        {
            fillImage.FillMethod = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? FillMethod.Horizontal : FillMethod.Vertical;
            fillImage.FillOrigin = direction switch
            {
                SliderDirection.RightToLeft => FillOrigin.Right,
                SliderDirection.BottomToTop => FillOrigin.Bottom,
                SliderDirection.TopToBottom => FillOrigin.Top,
                _ => FillOrigin.Left,
            };
            fillImage.FillAmount = t;
        }
        if (handle != null)
        {
            var anchor = direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1f - t, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1f - t),
                SliderDirection.TopToBottom => new Vector2(0.5f, t),
                _ => new Vector2(t, 0.5f),
            };
            handle.AnchorMin = anchor;
            handle.AnchorMax = anchor;
        }
    }
}
