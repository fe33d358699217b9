/*
 * Holds the state and reactions of the pressable UI controls, while UIEventSystem finds the
 * control under the pointer and drives them. A press calls PointerDown, holding calls PointerDrag,
 * and a release over the same control calls PointerClick. Those overrides change the value through
 * its property, which stores it first and then raises the change event, so a handler reads the new
 * value. Setting an equal value raises nothing, which lets handlers write a value back without
 * looping.
 */
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.UI;

/// <summary>Base of the controls the pointer can press.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>
    /// UIEventSystem.Process clears this on the tracked controls and then sets it on the hit one,
    /// even if that one is not Interactable.
    /// </summary>
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>Tint applied by the backend over the target graphic when not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);
    /// <summary>Name of a virtual button held while this control is pressed (pedals, handbrake).</summary>
    public string? HoldButtonName { get; set; }

    /// <summary>Calls a change handler; one that throws is logged against this control and the frame goes on.</summary>
    protected void Raise<T>(Action<T>? handler, T value)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception ex) { GameHost.Current?.ReportException(this, ex); }
    }

    /// <summary>
    /// The position and rect are both in canvas units, so overrides can compare them directly.
    /// </summary>
    internal virtual void PointerDown(System.Numerics.Vector2 canvasPos, Rect rect) { }
    internal virtual void PointerDrag(System.Numerics.Vector2 canvasPos, Rect rect) { }
    internal virtual void PointerClick() { }
    /// <summary>True for controls that take the keyboard after a press (the colour picker's parts) until the pointer presses elsewhere or Esc.</summary>
    internal virtual bool TakesKeys => false;
    internal virtual void Keys(InputState input) { }
}

public sealed class Button : Selectable
{
    readonly List<Action> onClick = new();
    public IReadOnlyList<Action> OnClickListeners => onClick;
    public void AddListener(Action a) => onClick.Add(a);
    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>What a click does: calls the listeners when the button can be used (and its object is active).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        // Iterates over a copy because a listener may add or clear listeners, which would
        // otherwise break the enumeration.
        foreach (var a in onClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { GameHost.Current?.ReportException(this, ex); }
        }
        return true;
    }

    internal override void PointerClick() => Click();
}

public sealed class Toggle : Selectable
{
    bool isOn;
    public event Action<bool>? OnValueChanged;
    public bool IsOn
    {
        get => isOn;
        set { if (isOn == value) return; isOn = value; Raise(OnValueChanged, value); }
    }
    public void SetIsOnWithoutNotify(bool v) => isOn = v;
    internal override void PointerClick() { if (Interactable) IsOn = !IsOn; }
}

public sealed class Slider : Selectable
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Vertical { get; set; }
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            // NaN passes through Clamp and never equals the stored value, so it would be kept and
            // raise the event on each set.
            if (float.IsNaN(value)) return;
            // Sorted because Math.Clamp throws when the minimum exceeds the maximum; a reversed
            // range is therefore usable.
            float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
            float v = Math.Clamp(value, lo, hi);
            if (WholeNumbers)
            {
                // Rounding can leave a fractional range: with 0.5 to 1.6, 0.5 rounds to 0 and is
                // lifted to 1, and 1.6 rounds to 2 and is lowered to 1.
                v = MathF.Round(v);
                if (v < lo) v = MathF.Ceiling(lo);
                if (v > hi) v = MathF.Floor(hi);
            }
            if (v == this.value) return;
            this.value = v;
            Raise(OnValueChanged, v);
        }
    }

    /// <summary>
    /// An empty or reversed range gives 0, which also avoids dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    internal override void PointerDown(System.Numerics.Vector2 p, Rect rect) => PointerDrag(p, rect);

    internal override void PointerDrag(System.Numerics.Vector2 p, Rect rect)
    {
        if (!Interactable) return;
        // With X 100, width 200 and the pointer at 150, t is 0.25, so a range of 0 to 10 gives
        // 2.5.
        float t = Vertical ? MathUtil.InverseLerp(rect.Y, rect.Y + rect.Height, p.Y) : MathUtil.InverseLerp(rect.X, rect.X + rect.Width, p.X);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

public sealed class InputField : Selectable
{
    string text = "";
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; internal set; }
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    /// <summary>Enter pressed in the field: raised after <see cref="OnEndEdit"/>.</summary>
    public event Action<string>? OnSubmit;

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            // Zero or less means no limit. Cutting before the comparison means typing into a full
            // field raises no change.
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            Raise(OnValueChanged, text);
        }
    }

    /// <summary>
    /// Only sets the flag; the next pass of UIEventSystem.Process adopts the field and ends the
    /// edit of the previous one.
    /// </summary>
    public void Focus() { if (Interactable) IsFocused = true; }

    public void EndEdit()
    {
        // Keeps OnEndEdit to one call per focus.
        if (!IsFocused) return;
        IsFocused = false;
        Raise(OnEndEdit, text);
    }

    internal void Type(string typed, bool backspace, bool enter)
    {
        if (!IsFocused || !Interactable) return;
        // Backspace applies before the typed characters, and each one goes through Text, so the
        // limit and change event apply per character.
        if (backspace && text.Length > 0) Text = text[..^1];
        foreach (var ch in typed)
            if (!char.IsControl(ch)) Text = text + ch;
        if (!enter) return;
        EndEdit();
        Raise(OnSubmit, text);
    }

    internal override void PointerClick() => Focus();
}
