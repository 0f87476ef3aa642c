/*
 * Covers the float and integer ranges and the modifier that applies an operation to a number, with
 * an operand that is fixed or comes from a range. A range draws its chosen value on first use and
 * keeps it, while ChooseRandom makes a new draw each time; the modifier relies on that difference.
 * The alias names the engine's global generator, which the tests seed to predict draws.
 */
using EngineRandom = Engine.Random;

public class FloatRangeTests
{
    [Fact]
    public void ChosenValue_IsKeptAndCopied_UntilABoundChanges()
    {
        // Three reference draws are taken first; the same seed is then set again so that the
        // ranges consume them in the same order.
        EngineRandom.InitState(5);
        float first = EngineRandom.Range(2f, 10f);
        float second = EngineRandom.Range(2f, 10f);
        float third = EngineRandom.Range(2f, 10f);

        EngineRandom.InitState(5);
        var range = new FloatRange(2f, 10f);
        Assert.Equal(first, range.ChosenValue);
        Assert.Equal(first, range.ChosenValue);
        // Assignment copies the chosen value too, so reading it from the copy takes no new draw.
        var copy = range;
        Assert.Equal(first, copy.ChosenValue);

        // Setting a bound discards the kept value even when the bound stays 2, so the next read
        // takes the second draw.
        range.Min = 2f;
        Assert.Equal(second, range.ChosenValue);
        Assert.Equal(first, copy.ChosenValue);
        // The copy still held the first draw; it forgets that only when its own bound is set, and
        // then takes the third.
        copy.Max = 10f;
        Assert.Equal(third, copy.ChosenValue);
    }

    [Fact]
    public void ChooseRandom_DrawsWithoutKeeping()
    {
        EngineRandom.InitState(9);
        float a = EngineRandom.Range(0f, 1f);
        float b = EngineRandom.Range(0f, 1f);
        EngineRandom.InitState(9);
        var range = new FloatRange(0f, 1f);
        // This uses up the first draw without storing it, which is why ChosenValue then returns
        // the second.
        Assert.Equal(a, range.ChooseRandom());
        Assert.Equal(b, range.ChosenValue);
        Assert.Equal(5f, new FloatRange(5f, 5f).ChooseRandom());
    }

    [Theory]
    [InlineData(2f, 2f, 0f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(0f, 10f, -5f)]
    [InlineData(0f, 10f, 15f)]
    [InlineData(0f, 10f, 2.5f)]
    public void GetProportion_IsClampedAndZeroForEmptyRange(float min, float max, float value)
    {
        // With equal bounds the formula would divide by zero, so the result is defined as 0, even
        // for a value on the bound. Otherwise 2.5 in 0 to 10 gives 0.25, -5 gives 0 and 15 gives
        // 1.
        float expected = min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        Assert.Equal(expected, new FloatRange(min, max).GetProportion(value));
    }

    [Fact]
    public void Queries()
    {
        var range = new FloatRange(-2.5f, 5f);
        Assert.Equal(1.25f, range.AverageValue);
        Assert.Equal(7.5f, range.Length);
        Assert.True(range.InRange(5f) && range.InRange(-2.5f) && !range.InRange(5.01f));
        Assert.True(range.Contains(-2) && !range.Contains(-3));
        // Proportions are limited to 0 to 1 first, so 3 gives the maximum and -1 the minimum; 0.5
        // gives -2.5 + 0.5 * 7.5 = 1.25.
        Assert.Equal(5f, range.GetValue(3f));
        Assert.Equal(-2.5f, range.GetValue(-1f));
        Assert.Equal(1.25f, range.GetValue(0.5f));
        Assert.Equal(-2.5f, range.Clamp(-9f));
        Assert.Equal(5f, range.Clamp(9f));
        // An integer must land on a whole number inside the range, so below -2.5 the answer is -2,
        // not -3.
        Assert.Equal(-2, range.Clamp(-3));
        Assert.Equal(5, range.Clamp(7));
    }
}

public class IntRangeTests
{
    [Theory]
    [InlineData(0, 3, 0.5f, 2)]
    [InlineData(0, 5, 0.5f, 2)]
    [InlineData(0, 7, 0.5f, 4)]
    [InlineData(0, 5, 2f, 5)]
    [InlineData(-4, 4, -1f, -4)]
    public void GetValue_RoundsHalvesToEven(int min, int max, float proportion, int expected)
    {
        // The middle of 0 to 3, 5 and 7 is 1.5, 2.5 and 3.5, which round to the even neighbours 2,
        // 2 and 4. Proportions beyond 0 to 1 stop at the ends.
        Assert.Equal(expected, new IntRange(min, max).GetValue(proportion));
    }

    [Fact]
    public void GetValues_InclusiveAndExclusive()
    {
        Assert.Equal(new[] { 3, 4 }, new IntRange(3, 4).GetValues(true));
        // Exclusive drops both ends, so 3 to 4 leaves nothing and 3 to 6 leaves 4 and 5.
        Assert.Empty(new IntRange(3, 4).GetValues(false));
        Assert.Equal(new[] { 4, 5 }, new IntRange(3, 6).GetValues(false));
        // Reversed bounds give an empty sequence, not an exception.
        Assert.Empty(new IntRange(5, 3).GetValues(true));
        // Counting one step past the largest integer would overflow, so the sequence has to end
        // right after yielding it.
        Assert.Equal(new[] { int.MaxValue - 1, int.MaxValue }, new IntRange(int.MaxValue - 1, int.MaxValue).GetValues(true));
    }

    [Fact]
    public void RandomDraws_ReachBothEnds_AndAreKept()
    {
        EngineRandom.InitState(3);
        var seen = new HashSet<int>();
        var range = new IntRange(1, 3);
        // Both bounds can be drawn, unlike the usual integer convention of leaving out the upper
        // one; 200 draws make missing one practically impossible.
        for (int i = 0; i < 200; i++) seen.Add(range.ChooseRandom());
        Assert.Equal(new[] { 1, 2, 3 }, seen.OrderBy(v => v));

        int kept = range.ChosenValue;
        for (int i = 0; i < 10; i++) Assert.Equal(kept, range.ChosenValue);
        var copy = range;
        Assert.Equal(kept, copy.ChosenValue);
    }

    [Fact]
    public void ClampAndProportion()
    {
        var range = new IntRange(-3, 4);
        Assert.Equal(-3, range.Clamp(-10));
        Assert.Equal(4, range.Clamp(10));
        // Fractions round down and not towards zero: -2.5 becomes -3, while 2.9 becomes 2.
        Assert.Equal(-3, range.Clamp(-2.5f));
        Assert.Equal(2, range.Clamp(2.9f));
        // (0.5 + 3) / 7 = 0.5.
        Assert.Equal(0.5f, range.GetProportion(0.5f));
        Assert.Equal(1f, range.GetProportion(9));
        Assert.Equal(0f, new IntRange(2, 2).GetProportion(2));
        // The average is taken in floating point, and the length is the difference of the bounds,
        // 7, although the range holds eight integers.
        Assert.Equal(0.5f, range.AverageValue);
        Assert.Equal(7, range.Length);
        Assert.True(range.InRange(4) && range.InRange(-3f) && range.Contains(3.5f) && !range.Contains(4.5f));
    }
}

public class FloatModifierTests
{
    [Theory]
    [InlineData(FloatModifier.OperationType.Add, FloatModifier.OperandType.Constant, 5f, 10f, 15f)]
    [InlineData(FloatModifier.OperationType.Subtract, FloatModifier.OperandType.Constant, 5f, 10f, 5f)]
    [InlineData(FloatModifier.OperationType.Multiply, FloatModifier.OperandType.Constant, 3f, 10f, 30f)]
    [InlineData(FloatModifier.OperationType.Divide, FloatModifier.OperandType.Constant, 4f, 10f, 2.5f)]
    [InlineData(FloatModifier.OperationType.RaiseToPower, FloatModifier.OperandType.Constant, 2f, 3f, 9f)]
    [InlineData(FloatModifier.OperationType.Add, FloatModifier.OperandType.Percentage, 50f, 10f, 15f)]
    [InlineData(FloatModifier.OperationType.Multiply, FloatModifier.OperandType.Percentage, 50f, 10f, 50f)]
    [InlineData((FloatModifier.OperationType)9, FloatModifier.OperandType.Constant, 5f, 10f, 10f)]
    public void Process_AppliesTheOperation(FloatModifier.OperationType op, FloatModifier.OperandType operand, float value, float input, float expected)
    {
        // A percentage is first turned into that share of the input: 50% of 10 is 5, so adding
        // gives 15 and multiplying gives 10 * 5 = 50. An operation outside the enum returns the
        // input unchanged. The 4 is the number of decimal places compared.
        Assert.Equal(expected, new FloatModifier(op, operand, value).Process(input), 4);
    }

    [Fact]
    public void Process_UsesKeptOrFreshRangeValues()
    {
        var modifier = new FloatModifier(FloatModifier.OperationType.Add, FloatModifier.OperandType.Constant, 0f)
        {
            Variation = FloatModifier.VariationType.FloatRange,
            FloatRange = new FloatRange(1f, 100f),
        };
        // Adding to 0 makes the result equal to the operand, so equal results mean that the range
        // kept its chosen value.
        float kept = modifier.Process(0f);
        Assert.Equal(kept, modifier.Process(0f));
        // From here each call draws anew; five draws from 1 to 100 are practically certain to
        // differ somewhere.
        modifier.AlwaysRandomise = true;
        var draws = Enumerable.Range(0, 5).Select(_ => modifier.Process(0f)).ToHashSet();
        Assert.True(draws.Count > 1);

        modifier.Variation = FloatModifier.VariationType.IntRange;
        modifier.IntRange = new IntRange(7, 7);
        // A range of 7 to 7 gives 1 + 7 = 8 even while randomising, which shows that the integer
        // range is now read instead of the float one.
        Assert.Equal(8f, modifier.Process(1f));
    }

    [Fact]
    public void Labels_ReadAsDescribed()
    {
        var add = new FloatModifier(FloatModifier.OperationType.Add, FloatModifier.OperandType.Constant, 5f);
        Assert.Equal("Add 5", add.GetLongLabel());
        Assert.Equal("+ 5", add.GetShortLabel());

        var half = new FloatModifier(FloatModifier.OperationType.Multiply, FloatModifier.OperandType.Percentage, 50f);
        Assert.Equal("Multiply by 50%", half.GetLongLabel());
        Assert.Equal("X 50%", half.GetShortLabel());

        var divide = new FloatModifier(FloatModifier.OperationType.Divide, FloatModifier.OperandType.Percentage, 12.345f);
        // Values show at most two decimals, so 12.345 reads as 12.35.
        Assert.Equal("Divide by 12.35%", divide.GetLongLabel());
        Assert.Equal("\u00f7 12.35%", divide.GetShortLabel());

        var power = new FloatModifier(FloatModifier.OperationType.RaiseToPower, FloatModifier.OperandType.Constant, 0f);
        Assert.Equal("Raise to the power of 0", power.GetLongLabel());
        Assert.Equal("^ 0", power.GetShortLabel());
        // Zero keeps its digit, but 0.5 is written without a leading zero.
        Assert.Equal("0%", divide.FormatValue(0f));
        Assert.Equal(".5%", divide.FormatValue(0.5f));

        var ranged = new FloatModifier(FloatModifier.OperationType.Subtract, FloatModifier.OperandType.Constant, 0f)
        {
            Variation = FloatModifier.VariationType.IntRange,
            IntRange = new IntRange(2, 4),
            AlwaysRandomise = true,
        };
        Assert.Equal("Subtract (2 - 4)", ranged.GetLongLabel());
        Assert.Equal("- (2 - 4)", ranged.GetShortLabel());
        ranged.AlwaysRandomise = false;
        Assert.Equal("Subtract (2 - 4)", ranged.GetLongLabel());
        // The long label shows the bounds either way. The short one shows them only while every
        // call redraws; otherwise it shows the one kept value, which is 2, 3 or 4.
        Assert.Matches("^- [234]$", ranged.GetShortLabel());
    }
}
