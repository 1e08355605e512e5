using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>One radar-chart entry: a value and a start value on an axis, over the entry's own maximum.</summary>
public struct UIGraphData : IEquatable<UIGraphData>
{
    [SerializedField] private float _value;
    [SerializedField] private float _startValue;
    [SerializedField] private float _maxValue;

    /// <summary>The maximum is never below the value.</summary>
    public UIGraphData(float value, float maxValue, float startValue)
    {
        _value = value;
        _startValue = startValue;
        _maxValue = Math.Max(maxValue, value);
    }

    internal float StartValue
    {
        readonly get => _startValue;
        set => _startValue = value;
    }

    internal readonly float MaxValue => _maxValue;

    /// <summary>Value over maximum; 0 for an entry whose maximum is 0, which has no scale.</summary>
    public readonly float Rate => _maxValue == 0f ? 0f : _value / _maxValue;

    public readonly float StartRate => _maxValue == 0f ? 0f : _startValue / _maxValue;

    public readonly bool Equals(UIGraphData other) =>
        _value.Equals(other._value) && _startValue.Equals(other._startValue) && _maxValue.Equals(other._maxValue);

    public override readonly bool Equals(object? obj) => obj is UIGraphData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_value, _startValue, _maxValue);

    public static bool operator ==(UIGraphData left, UIGraphData right) => left.Equals(right);

    public static bool operator !=(UIGraphData left, UIGraphData right) => !left.Equals(right);
}
#pragma warning restore IDE1006
