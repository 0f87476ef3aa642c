/*
 * Changes a number by one arithmetic step and describes that step as text. Process takes the
 * operand from the variation, scales it by the input if it is a percentage, then applies the
 * operation. This is a mutable struct whose ranges can keep a drawn value, so Process and
 * GetShortLabel may write to the instance; call them on the stored modifier, not on a temporary
 * copy, if the draw is to last.
 */
using System.Globalization;
using Engine;

/// <summary>An arithmetic operation applied to a value, with a fixed or random operand.</summary>
[Serializable]
public struct FloatModifier
{
    public enum OperationType
    {
        Add = 0,
        Subtract = 1,
        Multiply = 2,
        Divide = 3,
        RaiseToPower = 4,
    }

    public enum OperandType
    {
        Constant = 0,
        /// <summary>
        /// The operand is a percentage of the input being processed.
        /// </summary>
        Percentage = 1,
    }

    public enum VariationType
    {
        FixedValue = 0,
        FloatRange = 1,
        IntRange = 2,
    }

    [SerializeField] private OperationType _operation;
    [SerializeField] private OperandType _operand;
    [SerializeField] private VariationType _variation;
    [SerializeField] private float _fixed;
    [SerializeField] private FloatRange _floatRange;
    [SerializeField] private IntRange _intRange;
    /// <summary>
    /// Matters only for the two range variations; a fixed value ignores it.
    /// </summary>
    [SerializeField] private bool _alwaysRandomise;

    public FloatModifier(OperationType operation, OperandType operand, float value)
    {
        _operation = operation;
        _operand = operand;
        _variation = VariationType.FixedValue;
        _fixed = value;
        // The ranges start as 0 to 0, so switching Variation to a range later also needs that
        // range assigned.
        _floatRange = new FloatRange(0f, 0f);
        _intRange = new IntRange(0, 0);
        _alwaysRandomise = false;
    }

    public OperationType Operation
    {
        readonly get => _operation;
        set => _operation = value;
    }

    public OperandType Operand
    {
        readonly get => _operand;
        set => _operand = value;
    }

    public VariationType Variation
    {
        readonly get => _variation;
        set => _variation = value;
    }

    public float Fixed
    {
        readonly get => _fixed;
        set => _fixed = value;
    }

    /// <summary>
    /// The getter returns a copy, so a value drawn through it is not kept in the modifier. To
    /// change a bound, assign a whole new range; that also replaces any kept draw.
    /// </summary>
    public FloatRange FloatRange
    {
        readonly get => _floatRange;
        set => _floatRange = value;
    }

    public IntRange IntRange
    {
        readonly get => _intRange;
        set => _intRange = value;
    }

    public bool AlwaysRandomise
    {
        readonly get => _alwaysRandomise;
        set => _alwaysRandomise = value;
    }

    public float Process(float input)
    {
        float value;
        switch (_variation)
        {
            case VariationType.FixedValue:
                value = _fixed;
                break;
            case VariationType.FloatRange:
                // ChooseRandom draws anew on each call, while ChosenValue draws once and then
                // repeats until a bound changes.
                value = _alwaysRandomise ? _floatRange.ChooseRandom() : _floatRange.ChosenValue;
                break;
            case VariationType.IntRange:
                value = _alwaysRandomise ? _intRange.ChooseRandom() : _intRange.ChosenValue;
                break;
            default:
                value = _fixed;
                break;
        }
        // Turns the percentage into an amount before the operation runs: 50 with an input of 200
        // becomes 100, so Add returns 300.
        if (_operand == OperandType.Percentage) value = value * 0.01f * input;
        switch (_operation)
        {
            case OperationType.Add: return input + value;
            case OperationType.Subtract: return input - value;
            case OperationType.Multiply: return input * value;
            // Float division does not throw: a zero operand gives infinity, or NaN if the input is
            // zero too.
            case OperationType.Divide: return input / value;
            // A negative input with a fractional power gives NaN.
            case OperationType.RaiseToPower: return MathF.Pow(input, value);
            default: return input;
        }
    }

    public readonly string FormatValue(float value)
    {
        // Zero is handled apart because the "#.##" pattern formats it as an empty string.
        if (value == 0f) return _operand == OperandType.Percentage ? "0%" : "0";
        // Keeps at most two decimals and no leading zero, so 0.5 becomes ".5%". The invariant
        // culture keeps the point as separator on all systems.
        if (_operand == OperandType.Percentage) return value.ToString("#.##", CultureInfo.InvariantCulture) + "%";
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A compact label such as "+ 5" or "X 50%".</summary>
    public string GetShortLabel()
    {
        string prefix = _operation switch
        {
            OperationType.Add => "+ ",
            OperationType.Subtract => "- ",
            OperationType.Multiply => "X ",
            OperationType.Divide => "\u00f7 ",
            OperationType.RaiseToPower => "^ ",
            _ => string.Empty,
        };
        switch (_variation)
        {
            case VariationType.FixedValue:
                return prefix + FormatValue(_fixed);
            case VariationType.FloatRange:
                // Shows the bounds when each call draws anew. Otherwise it shows the kept value,
                // drawing it now if needed, so a later Process on this instance uses the number
                // shown.
                return prefix + (_alwaysRandomise
                    ? "(" + FormatValue(_floatRange.Min) + " - " + FormatValue(_floatRange.Max) + ")"
                    : FormatValue(_floatRange.ChosenValue));
            case VariationType.IntRange:
                return prefix + (_alwaysRandomise
                    ? "(" + FormatValue(_intRange.Min) + " - " + FormatValue(_intRange.Max) + ")"
                    : FormatValue(_intRange.ChosenValue));
            default:
                return prefix;
        }
    }

    /// <summary>A spelled-out label such as "Add 5" or "Multiply by 50%".</summary>
    public readonly string GetLongLabel()
    {
        // Add, Subtract, Multiply and Divide appear by their enum names, so renaming a member
        // changes the label.
        string prefix = _operation switch
        {
            OperationType.RaiseToPower => "Raise to the power of ",
            OperationType.Multiply or OperationType.Divide => _operation + " by ",
            _ => _operation + " ",
        };
        // Reads only the bounds and never ChosenValue, so no draw takes place and the method can
        // be readonly.
        return _variation switch
        {
            VariationType.FixedValue => prefix + FormatValue(_fixed),
            VariationType.FloatRange => prefix + "(" + FormatValue(_floatRange.Min) + " - " + FormatValue(_floatRange.Max) + ")",
            VariationType.IntRange => prefix + "(" + FormatValue(_intRange.Min) + " - " + FormatValue(_intRange.Max) + ")",
            _ => prefix,
        };
    }
}
