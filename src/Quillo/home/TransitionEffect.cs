using Pebble;

namespace Quillo;

/// <summary>
/// One property of every carousel panel driven by the panel's distance from the centre: a
/// <see cref="label"/> naming the property ("localScale.x", "color.a", ...) and a curve from
/// displacement to value. The ranges, defaults and display flags serve a curve editor; at run time
/// only the label and <see cref="GetValue"/> matter.
/// </summary>
[SceneRecord]
public sealed class TransitionEffect
{
    public float minDisplacement, maxDisplacement;
    public float minValue, maxValue;
    public float defaultMinValue, defaultMaxValue, defaultMinDisplacement, defaultMaxDisplacement;
    public bool showPanel, showDisplacement, showValue;
    public string label = "";
    public Curve? function;
    public Curve? defaultFunction;

    /// <summary>The control whose list holds this effect; it sets it when it is created.</summary>
    [NotInScene] public Pagerail? pagerail;

    /// <summary>For scene files, which set the fields they name.</summary>
    public TransitionEffect() { }

    /// <summary>An effect whose current and default values are the same.</summary>
    public TransitionEffect(string label, float minValue, float maxValue, float minDisplacement, float maxDisplacement, Curve? function, Pagerail? pagerail)
    {
        this.label = label;
        this.minValue = minValue;
        this.maxValue = maxValue;
        this.minDisplacement = minDisplacement;
        this.maxDisplacement = maxDisplacement;
        this.function = function;
        this.pagerail = pagerail;
        SetDefaultValues(minValue, maxValue, minDisplacement, maxDisplacement, function);
    }

    [NotInScene] public string Label { get => label; set => label = value; }
    [NotInScene] public float MinValue { get => minValue; set => minValue = value; }
    [NotInScene] public float MaxValue { get => maxValue; set => maxValue = value; }
    [NotInScene] public float MinDisplacement { get => minDisplacement; set => minDisplacement = value; }
    [NotInScene] public float MaxDisplacement { get => maxDisplacement; set => maxDisplacement = value; }
    [NotInScene] public Curve? Function { get => function; set => function = value; }

    private void SetDefaultValues(float minValue, float maxValue, float minDisplacement, float maxDisplacement, Curve? function)
    {
        defaultMinValue = minValue;
        defaultMaxValue = maxValue;
        defaultMinDisplacement = minDisplacement;
        defaultMaxDisplacement = maxDisplacement;
        defaultFunction = function;
    }

    /// <summary>Back to the values it was made with.</summary>
    public void Reset()
    {
        minValue = defaultMinValue;
        maxValue = defaultMaxValue;
        minDisplacement = defaultMinDisplacement;
        maxDisplacement = defaultMaxDisplacement;
        function = defaultFunction;
    }

    /// <summary>The curve at <paramref name="displacement"/>, or 0 without a curve.</summary>
    public float GetValue(float displacement) => function?.Evaluate(displacement) ?? 0f;
}
