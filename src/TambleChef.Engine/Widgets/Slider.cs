namespace TambleChef.Engine.Widgets;

/// <summary>A value between a minimum and a maximum; every change raises its value event.</summary>
public sealed class Slider : Selectable
{
    private List<Action<float>> changeListeners = new();
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Rounds values to whole numbers (two-state switches).</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Clamped to the range (and rounded when whole); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Normalize(value);
            if (v.Equals(this.value))
            {
                return;
            }

            this.value = v;
            new UiEvent<float>(changeListeners).Invoke(v);
        }
    }

    /// <summary>Position of the value in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public UiEvent<float> OnValueChanged => new(changeListeners);

    public void SetValueWithoutNotify(float v) => value = Normalize(v);

    protected override void Clicked()
    {
        // A tap alone does not move a slider; the view drags it through Value.
    }

    private float Normalize(float v)
    {
        if (float.IsNaN(v))
        {
            v = MinValue;
        }

        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
