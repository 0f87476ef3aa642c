/*
 * Sends one record holding a range of math value types through JsonUtility and back, then compares
 * each field with the original. Values such as a ray's direction or a plane's normal are set
 * through constructors, so the test shows that the stored state itself survives.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class MathSerializationTests
{
    /// <summary>
    /// Holds the values under test in public fields. A new field also needs a distinct value in the
    /// initializer and its own assertion, since a default value would match even if it were never
    /// written.
    /// </summary>
    private sealed class Record
    {
        public Vector3 position;
        public Quaternion rotation;
        public Color tint;
        public Color32 swatch;
        public Rect area;
        public RectInt cells;
        public Bounds box;
        public BoundsInt room;
        public Ray aim;
        public Plane floor;
        public Matrix4x4 pose;
        public Engine.Random.State dice;
    }

    [Fact]
    public void ValueTypesWithPrivateStorageSurviveAJsonRoundTrip()
    {
        // A fixed seed makes the saved generator state the same on each run.
        Engine.Random.InitState(5);
        var original = new Record
        {
            position = new Vector3(1, 2, 3),
            rotation = Quaternion.Euler(10, 20, 30),
            tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            swatch = new Color32(1, 2, 3, 4),
            area = new Rect(1, 2, 3, 4),
            cells = new RectInt(-1, -2, 3, 4),
            box = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6)),
            room = new BoundsInt(new Vector3Int(1, 2, 3), new Vector3Int(4, 5, 6)),
            aim = new Ray(new Vector3(0, 1, 0), new Vector3(0, 0, 2)),
            floor = new Plane(Vector3.up, 2f),
            pose = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), Vector3.one),
            dice = Engine.Random.state,
        };
        string json = JsonUtility.ToJson(original);
        Record copy = JsonUtility.FromJson<Record>(json);

        Assert.True(copy.position.Equals(original.position));
        Assert.True(copy.rotation.Equals(original.rotation));
        Assert.True(copy.tint.Equals(original.tint));
        Assert.Equal(original.swatch, copy.swatch);
        Assert.Equal(original.area, copy.area);
        Assert.Equal(original.cells, copy.cells);
        Assert.True(copy.box.Equals(original.box));
        Assert.Equal(original.room, copy.room);
        // The ray was built with (0, 0, 2) and normalised then, so the copy must hold the unit
        // vector.
        Assert.True(copy.aim.direction.Equals(Vector3.forward));
        Assert.True(copy.aim.origin.Equals(original.aim.origin));
        Assert.Equal(2f, copy.floor.distance);
        Assert.True(copy.floor.normal.Equals(Vector3.up));
        Assert.Equal(original.pose, copy.pose);
        Assert.Equal(original.dice, copy.dice);
    }
}
