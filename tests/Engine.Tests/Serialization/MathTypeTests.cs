/*
 * Checks that JsonUtility treats the engine's vectors, quaternion and colour as plain objects of
 * their component fields, alone and inside a list. Pose supplies one field of each type with known
 * defaults, which the first test compares as text and the second overrides, round-trips and then
 * partly overwrites.
 */
namespace Engine.Tests.Serialization;

public sealed class MathTypeTests
{
    [Serializable]
    public class Pose
    {
        /// <summary>
        /// These values are exact in binary and print short, and mostly differ between components,
        /// so a swapped or dropped component shows in the text.
        /// </summary>
        public Vector2 screen = new(0.5f, -1f);
        public Vector3 position = new(1f, 2.5f, -3f);
        public Vector4 tangent = new(1, 0, 0, -1);
        public Quaternion rotation = Quaternion.identity;
        public Color tint = new(1f, 0.5f, 0.25f, 1f);
        public Vector2Int cell = new(3, -4);
        public List<Vector3> path = new() { Vector3.up };
    }

    [Fact]
    public void The_math_types_are_written_as_objects_of_their_fields()
    {
        Assert.Equal(
            """{"screen":{"x":0.5,"y":-1},"position":{"x":1,"y":2.5,"z":-3},"tangent":{"x":1,"y":0,"z":0,"w":-1},"rotation":{"x":0,"y":0,"z":0,"w":1},"tint":{"r":1,"g":0.5,"b":0.25,"a":1},"cell":{"x":3,"y":-4},"path":[{"x":0,"y":1,"z":0}]}""",
            JsonUtility.ToJson(new Pose()));
    }

    [Fact]
    public void Math_values_come_back_exactly_and_partial_objects_keep_the_other_components()
    {
        // 0.1f and 1/3 have no exact binary form, so too few printed digits would change them. The
        // checks below use no tolerance.
        var pose = new Pose
        {
            position = new Vector3(0.1f, 1f / 3f, -1e-7f),
            rotation = Quaternion.Euler(10, 20, 30),
        };
        var back = JsonUtility.FromJson<Pose>(JsonUtility.ToJson(pose));
        Assert.Equal(pose.position.x, back.position.x);
        Assert.Equal(pose.position.y, back.position.y);
        Assert.Equal(pose.position.z, back.position.z);
        Assert.Equal(pose.rotation.w, back.rotation.w);

        // back already holds the loaded pose, so only alpha and y may change. The tint keeps its
        // default red, green and blue, and x stays 0.1.
        JsonUtility.FromJsonOverwrite("""{"tint":{"a":0},"position":{"y":9}}""", back);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), back.tint);
        Assert.Equal(0.1f, back.position.x);
        Assert.Equal(9f, back.position.y);
    }
}
