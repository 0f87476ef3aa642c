/// <summary>
/// Checks the enum helpers for counting, stepping to the next value with wrap-around, and parsing
/// text against a type known only at run time. Two small private enums give the simple cases, and
/// EasingType a large one.
/// </summary>
public class EnumUtilsTests
{
    private enum Three { A, B, C }

    private enum Single { Only }

    [Fact]
    public void GetCount_CountsDeclaredValues()
    {
        Assert.Equal(3, EnumUtils.GetCount<Three>());
        Assert.Equal(3, EnumUtils.GetCount(typeof(Three)));
        Assert.Equal(41, EnumUtils.GetCount<EasingType>());
    }

    [Fact]
    public void GetNextValueWrapped_StepsAndWraps()
    {
        Assert.Equal(Three.B, EnumUtils.GetNextValueWrapped(Three.A));
        Assert.Equal(Three.C, EnumUtils.GetNextValueWrapped(Three.B));
        Assert.Equal(Three.A, EnumUtils.GetNextValueWrapped(Three.C));
        // With a single value, the next one wraps straight back to itself.
        Assert.Equal(Single.Only, EnumUtils.GetNextValueWrapped(Single.Only));
        Assert.Equal(EasingType.Linear, EnumUtils.GetNextValueWrapped(EasingType.BounceOutIn));
    }

    [Fact]
    public void TryParse_AcceptsNamesAndNumbers()
    {
        Assert.True(EnumUtils.TryParse(typeof(Three), "C", out object? value));
        Assert.Equal(Three.C, value);
        // Numeric text is read as the underlying value, so "1" is B.
        Assert.True(EnumUtils.TryParse(typeof(Three), "1", out value));
        Assert.Equal(Three.B, value);
        Assert.False(EnumUtils.TryParse(typeof(Three), "D", out value));
        Assert.Null(value);
        // A type that is not an enum is reported as false, without an exception.
        Assert.False(EnumUtils.TryParse(typeof(string), "C", out value));
        Assert.Null(value);
        Assert.False(EnumUtils.TryParse(typeof(Three), null!, out value));
    }
}
