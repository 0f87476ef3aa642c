/*
 * Checks the random helpers, which draw from one global generator. Tests that need exact results
 * seed it, take reference draws by hand, seed it again with the same value and expect the helper
 * to use the same draws. Others repeat a draw many times and check rules that hold for any seed,
 * or compare counts and averages with wide statistical bounds under a fixed seed. Because the
 * generator is shared, an extra or missing draw inside a helper shifts later values and breaks the
 * exact comparisons.
 */
using Engine;

public class RandomUtilsTests
{
    [Fact]
    public void ShuffleBagOfTwoAlternatesStartingWithTheSecond()
    {
        // With two choices the bag's rules leave no freedom, so several seeds must agree: the
        // first draw is not the first choice, and a new pass may not open with the value that
        // closed the last one.
        foreach (int seed in new[] { 1, 2, 3 })
        {
            Random.InitState(seed);
            var bag = new ShuffleBag<string>(new[] { "a", "b" });
            Assert.Equal(new[] { "b", "a", "b", "a", "b" }, Enumerable.Range(0, 5).Select(_ => bag.GetNext()));
        }
        // A single choice has no alternative, so here the value does repeat from pass to pass.
        var single = new ShuffleBag<string>(new List<string> { "a" });
        Assert.Equal(new[] { "a", "a", "a" }, Enumerable.Range(0, 3).Select(_ => single.GetNext()));
    }

    [Fact]
    public void ShuffleBagReturnsEveryChoiceOncePerPassAndNeverRepeatsAcrossPasses()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Random.InitState(seed);
            var bag = new ShuffleBag<char>(new[] { 'a', 'b', 'c', 'd' });
            var draws = Enumerable.Range(0, 40).Select(_ => bag.GetNext()).ToList();
            Assert.NotEqual('a', draws[0]);
            // Forty draws from four choices make ten passes. Sorting each block of four must give
            // abcd, which fails if a choice is missing or doubled within a pass.
            for (int pass = 0; pass < 10; pass++)
                Assert.Equal("abcd", new string(draws.Skip(pass * 4).Take(4).OrderBy(c => c).ToArray()));
            // This also covers the seams between passes, such as draws 3 and 4, where a plain
            // reshuffle could repeat a value.
            for (int i = 1; i < draws.Count; i++) Assert.NotEqual(draws[i - 1], draws[i]);
        }
    }

    [Fact]
    public void IntegerShuffleBagAndAddingToABag()
    {
        // Both bounds belong to the bag, so 3 to 5 gives three choices.
        var bag = new ShuffleBag(3, 5);
        Assert.Equal(3, bag.NumChoices);
        Assert.Equal(new[] { 3, 4, 5 }, Enumerable.Range(0, 3).Select(_ => bag.GetNext()).OrderBy(v => v));

        // An empty bag may be built and filled later; only drawing from it fails.
        var empty = new ShuffleBag<int>();
        var error = Assert.Throws<InvalidOperationException>(() => empty.GetNext());
        Assert.Equal("ShuffleBag has no choices!", error.Message);
        empty.Add(7);
        Assert.Equal(7, empty.GetNext());
        // The 7 was already drawn, yet it appears again among the next three draws, so adding
        // choices must not leave it out.
        empty.AddRange(new[] { 8, 9 });
        Assert.Equal(3, empty.NumChoices);
        Assert.Equal(new[] { 7, 8, 9 }, Enumerable.Range(0, 3).Select(_ => empty.GetNext()).OrderBy(v => v));
    }

    [Fact]
    public void WeightedChoiceWalksTheWeightsWithOneDraw()
    {
        string[] choices = { "a", "b", "c", "d" };
        var weights = new List<float> { 1, 0, 2, 1 };
        for (int seed = 0; seed < 30; seed++)
        {
            Random.InitState(seed);
            // The weights add up to 4 and end at 1, 1, 3 and 4 when summed in order. A draw of 0.5
            // gives target 2, which passes a and the zero-width b and lands in c.
            float target = Random.value * 4f;
            string expected = target < 1 ? "a" : target < 3 ? "c" : "d";
            // Seeding again hands Choose the same draw that was used to work out the expected
            // value.
            Random.InitState(seed);
            Assert.Equal(expected, RandomUtils.Choose(choices, weights));
        }
    }

    [Fact]
    public void WeightedChoiceIgnoresNegativeWeightsWithoutChangingTheList()
    {
        var weights = new List<float> { -1, 2 };
        // The weight of -1 counts as zero, so the whole total of 2 belongs to the second choice.
        for (int i = 0; i < 20; i++) Assert.Equal("second", RandomUtils.Choose(new[] { "first", "second" }, weights));
        // The negative weight must still be there, so the helper may not write its corrected
        // weights into the caller's list.
        Assert.Equal(new[] { -1f, 2f }, weights);

        // With 0 and -3 no positive weight is left to choose by, which is an error rather than a
        // default pick.
        var error = Assert.Throws<ArgumentException>(() => RandomUtils.Choose(new[] { 1, 2 }, new[] { 0f, -3f }));
        Assert.Equal("Error choosing value: All probability weights are zero.", error.Message);
    }

    [Fact]
    public void PicksWithoutRepeats()
    {
        Random.InitState(5);
        int[] items = { 1, 2, 3, 4, 5 };
        // Picking five of five without repeats must return all of them; sorting removes the random
        // order before comparing.
        Assert.Equal(items, RandomUtils.Choose(5, items).OrderBy(v => v));
        int[] set = RandomUtils.ChooseSet(3, items);
        Assert.Equal(3, set.Distinct().Count());
        Assert.All(set, v => Assert.Contains(v, items));
        Assert.Equal(items, RandomUtils.ChooseSet(5, items).OrderBy(v => v));
    }

    [Fact]
    public void ChooseExludingNeverReturnsAnExcludedChoice()
    {
        Random.InitState(11);
        string[] choices = { "lamp", "desk", "chair" };
        // Excluding two of three leaves one possible answer. Thirty rounds make it very unlikely
        // that a version ignoring the exclusions would pass by luck.
        for (int i = 0; i < 30; i++) Assert.Equal("desk", RandomUtils.ChooseExluding(choices, new[] { "lamp", "chair" }));
        Assert.Throws<ArgumentException>(() => RandomUtils.ChooseExluding(choices, new[] { "lamp", "chair", "desk" }));
        Assert.Contains(RandomUtils.ChooseOne(choices), choices);
    }

    [Fact]
    public void ChancesDiceAndCoins()
    {
        Random.InitState(3);
        // The chance that a fair die misses a given face in 600 rolls is negligible, and a 0 or a
        // 7 would show up as an extra distinct value.
        var rolls = Enumerable.Range(0, 600).Select(_ => RandomUtils.DiceRoll()).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, rolls.Distinct().OrderBy(v => v));
        // Probabilities outside 0 to 1 act like the nearest end: 0 and below never succeed, 2
        // always does.
        Assert.DoesNotContain(Enumerable.Range(0, 200), _ => RandomUtils.Chance(0));
        Assert.DoesNotContain(Enumerable.Range(0, 200), _ => RandomUtils.Chance(-1));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(RandomUtils.Chance(2)));
        int heads = Enumerable.Range(0, 1000).Count(_ => RandomUtils.CoinToss());
        // A fair coin gives about 500 heads with a deviation near 16, so these bounds lie about
        // five deviations away.
        Assert.InRange(heads, 420, 580);
    }

    [Theory]
    [InlineData(true, false, false, "0123456789")]
    [InlineData(false, false, true, "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(true, false, true, "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(false, true, false, "abcdefghijklmnopqrstuvwxyz")]
    public void RandomCharactersComeOnlyFromTheChosenPools(bool numbers, bool lower, bool upper, string pool)
    {
        Random.InitState(21);
        string text = RandomUtils.GetRandomCharacters(2000, numbers, lower, upper)!;
        Assert.Equal(2000, text.Length);
        // Equal sets prove both directions: no character comes from outside the pool, and the
        // whole pool can be reached. Even the pool of 36 expects about 55 of each character in
        // 2000.
        Assert.Equal(pool.OrderBy(c => c), text.Distinct().OrderBy(c => c));
    }

    [Fact]
    public void RandomLettersAreUnbiased()
    {
        Random.InitState(8);
        string text = RandomUtils.GetRandomCharacters(26000, false, true, false)!;
        // Each letter is expected about 1000 times; a doubled letter would come near 1900.
        Assert.All(text.GroupBy(c => c), g => Assert.InRange(g.Count(), 800, 1200));
        // No pool gives null, while a length of zero with pools gives an empty string, so the two
        // cases stay distinguishable.
        Assert.Null(RandomUtils.GetRandomCharacters(8, false, false, false));
        Assert.Equal("", RandomUtils.GetRandomCharacters(0, true, true, true));
    }

    [Fact]
    public void TemporarySeedRepeatsItsDrawsAndResumesTheInterruptedSequence()
    {
        Random.InitState(7);
        // These four undisturbed draws are the sequence that the interrupted run below must
        // reproduce.
        float[] plain = Enumerable.Range(0, 4).Select(_ => Random.value).ToArray();

        Random.InitState(7);
        var seen = new List<float> { Random.value, Random.value };
        float[] first, second;
        // Disposing the scope puts the outer generator state back, so the next draw outside is the
        // third of the plain sequence.
        using (new TemporaryRandomSeed(42)) first = new[] { Random.value, Random.value };
        seen.Add(Random.value);
        using (new TemporaryRandomSeed(42))
        {
            second = new[] { Random.value, Random.value };
            // Scopes nest and must close innermost first: this one returns to the state of the
            // seed 42 scope, which then returns to the main sequence.
            using (new TemporaryRandomSeed(5)) _ = Random.value;
        }
        seen.Add(Random.value);

        Assert.Equal(first, second);
        Assert.Equal(plain, seen);
    }

    [Fact]
    public void TemporaryStateAndStatesFromSeeds()
    {
        Random.InitState(1);
        Random.State before = Random.state;
        Random.State fromSeed = RandomUtils.GetNewRandomStateFromSeed(42);
        // Making a state from a seed has to reseed nothing that callers can notice.
        Assert.Equal(before, Random.state);

        Random.InitState(42);
        float expected = Random.value;
        Random.InitState(1);
        float outside = Random.value;
        Random.InitState(1);
        // The stored state starts at the first draw of seed 42, and leaving the scope resumes seed
        // 1 at its own first draw.
        using (new TemporaryRandomState(fromSeed)) Assert.Equal(expected, Random.value);
        Assert.Equal(outside, Random.value);

        // Without a given seed the values can't be predicted, so only the range of a later draw is
        // checked.
        using (new TemporaryRandomSeed()) _ = Random.value;
        RandomUtils.RandomizeSeed();
        Assert.InRange(Random.value, 0f, 1f);
    }

    [Fact]
    public void SeedListGrowsOnDemandAndKeepsItsSeeds()
    {
        Random.InitState(4);
        var seeds = new SeedList(1000);
        // Reading index 5 of a new list creates the seeds 0 to 5, so the count becomes 6. Reading
        // it again must neither redraw the value nor grow the list.
        float fifth = seeds[5];
        Assert.Equal(6, seeds.Count);
        Assert.All(seeds, s => Assert.InRange(s, 0f, 1000f));
        Assert.Equal(fifth, seeds.GetValue(5));
        Assert.Equal(6, seeds.Count);

        // Writing past the end grows the list as well, and -1 lies outside the generated range, so
        // it can only be the stored value.
        seeds[8] = -1;
        Assert.Equal(9, seeds.Count);
        Assert.Equal(-1f, seeds[8]);
        seeds.Count = 3;
        Assert.Equal(3, seeds.Count);
        seeds.SetCount(5);
        Assert.Equal(5, seeds.Count);

        // The array has one slot more than the five seeds, which shows that copying starts at the
        // given offset.
        float[] copy = new float[6];
        seeds.CopyTo(copy, 1);
        Assert.Equal(seeds, copy.Skip(1));
        seeds.Randomize();
        Assert.NotEqual(copy.Skip(1), seeds);
        Assert.False(seeds.IsReadOnly);
        seeds.Clear();
        Assert.Empty(seeds);
    }

    [Fact]
    public void GaussianSamplesHaveTheRightMeanSpreadAndTails()
    {
        Random.InitState(2024);
        // The standard error of the mean is 2 / sqrt(40000) = 0.01, so the bounds of 0.03 allow
        // three of them, and the fixed seed makes the result repeatable.
        var samples = Enumerable.Range(0, 40000).Select(_ => RandomUtils.GetGassianValue(5, 2)).ToList();
        double mean = samples.Average();
        double sd = Math.Sqrt(samples.Sum(s => (s - mean) * (s - mean)) / samples.Count);
        Assert.InRange(mean, 4.97, 5.03);
        Assert.InRange(sd, 1.97, 2.03);
        // About 68% within one deviation, and the tail beyond 3.44 deviations is reached.
        Assert.InRange(samples.Count(s => Math.Abs(s - 5) < 2) / 40000.0, 0.67, 0.69);
        // About 0.06% of samples fall this far out, roughly twenty of 40000, so a sampler with
        // cut-off tails would fail here.
        Assert.Contains(samples, s => Math.Abs(s - 5) > 2 * 3.4426198);
        Assert.Contains(samples, s => s > 5);
        Assert.Contains(samples, s => s < 5);
    }

    [Fact]
    public void GaussianRangeDrawsUntilInside()
    {
        Random.InitState(6);
        // Only about 53% of plain draws fall between -0.5 and 1 here, so nearly every second one
        // has to be thrown away and drawn again.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(RandomUtils.GetGaussianRange(-0.5f, 1f, 0, 1), -0.5f, 1f));
        // No value can lie between 2 and 1, so redrawing could never end; the reversed bounds must
        // be rejected first.
        Assert.Throws<ArgumentException>(() => RandomUtils.GetGaussianRange(2, 1, 0, 1));
    }

    [Fact]
    public void RandomPointsOnAndInCircles()
    {
        Random.InitState(9);
        var normal = new Vector3(0, 1, 0);
        var center = new Vector3(1, 2, 3);
        for (int i = 0; i < 200; i++)
        {
            Vector3 on = RandomUtils.OnUnitCircleOnPlane(normal);
            CoreAssert.Near(1f, on.magnitude);
            // A zero dot product with the normal means the point lies in the plane.
            CoreAssert.Near(0f, Vector3.Dot(on, normal));
            Assert.InRange(RandomUtils.InsideUnitCircleOnPlane(normal).magnitude, 0f, 1.0001f);
            Vector3 inside = RandomUtils.InsideCircle(center, 3, normal);
            Assert.InRange((inside - center).magnitude, 0f, 3.0001f);
            // The normal points along y, so points in the circle must keep the height of its
            // centre.
            CoreAssert.Near(center.y, inside.y);
            CoreAssert.Near(3f, (RandomUtils.OnCircle(center, 3, normal) - center).magnitude);
        }
    }

    [Fact]
    public void RandomDirectionsInACapAndPointsInBoxes()
    {
        Random.InitState(10);
        var cone = new Vector3(1, 1, 0).normalized;
        var bounds = new Bounds(new Vector3(5, 0, 0), new Vector3(2, 4, 6));
        var box = new Box3(new Vector3(0, 3, 0), Quaternion.Euler(0, 45, 0), new Vector3(2, 2, 8));
        for (int i = 0; i < 200; i++)
        {
            Vector3 d = RandomUtils.OnUnitSphereCap(cone, 60);
            CoreAssert.Near(1f, d.magnitude);
            // The 60 is the full opening angle of the cap, so a direction may lean at most 30
            // degrees from the axis, plus a little for rounding.
            Assert.True(Vector3.Angle(cone, d) <= 30.01f);
            Assert.True(bounds.Contains(RandomUtils.InsideBounds(bounds)));
            Assert.True(box.ContainsPoint(RandomUtils.InsideBox(box)));
            // A turn about y leaves the up vector where it is, which rules out any tilt.
            CoreAssert.Near(new Vector3(0, 1, 0), RandomUtils.GetRandomYRotation() * new Vector3(0, 1, 0));
            Vector4 v = RandomUtils.GetRandomVector4();
            Assert.True(v.x >= 0 && v.x <= 1 && v.w >= 0 && v.w <= 1);
        }
    }

    [Fact]
    public void RandomVectorsDrawTheirComponentsInOrder()
    {
        Random.InitState(12);
        float x = Random.value, y = Random.value, z = Random.value;
        Random.InitState(12);
        // Exact equality holds only if x, y and z are drawn in this order with no draw in between.
        Assert.Equal(new Vector3(x, y, z), RandomUtils.GetRandomVector3());
    }
}
