/*
 * Checks that a data asset can be constructed ahead of time without using up an instance number,
 * and that `TakeNumber` later gives it the number and the enable call that an asset made at that
 * moment would get. One fixture counts its enable calls; the other creates a second asset in a
 * field initialiser, for which construction ahead returns null.
 */
using Engine;

namespace Engine.Tests.Core;

public class EnableCountingKind : DataAsset
{
    public int enables;
    protected override void OnEnable() => enables++;
}

/// <summary>An asset that makes another as it is constructed.</summary>
public class NestingKind : DataAsset
{
    public TestKind inner = CreateInstance<TestKind>();
}

public class UnnumberedAssetTests
{
    [Fact]
    public void AnAssetMadeAheadTakesItsNumberAndItsEnableWhenAskedAsOneMadeThenWould()
    {
        var early = (EnableCountingKind)DataAsset.CreateUnnumbered(typeof(EnableCountingKind))!;
        Assert.True(early.Unnumbered);
        Assert.Equal(0, early.enables);
        Assert.Equal("", early.name);

        // what is made in between is numbered as if the early one did not exist
        int count = EngineObject.CreatedCount;
        var between = DataAsset.CreateInstance<EnableCountingKind>();
        Assert.Equal(count + 1, between.GetInstanceID());
        Assert.Equal(1, between.enables);

        // Numbers follow the order of asking: with `count` at 10, `between` got 11 and `early`
        // gets 12, although it was constructed first.
        early.TakeNumber();
        Assert.False(early.Unnumbered);
        Assert.Equal(count + 2, early.GetInstanceID());
        Assert.Equal(count + 2, EngineObject.CreatedCount);
        Assert.Equal(1, early.enables);
        Assert.Equal(count + 3, DataAsset.CreateInstance<TestKind>().GetInstanceID());
    }

    [Fact]
    public void ATypeThatMakesOtherObjectsAsItIsConstructedIsNotMadeAhead()
    {
        int count = EngineObject.CreatedCount;
        Assert.Null(DataAsset.CreateUnnumbered(typeof(NestingKind)));
        Assert.Equal(count, EngineObject.CreatedCount);
        // numbering is back on after the refusal
        Assert.Equal(count + 1, DataAsset.CreateInstance<TestKind>().GetInstanceID());
    }
}
