/*
 * Draws wireframe figures and filled rectangles for debugging, checks conditions by throwing, and
 * logs collections. The short overloads fill in white, the forward axis as normal or a computed
 * arrow head size, and pass on to one full version per figure. The full versions break their
 * figure into straight segments, mostly through the Loop and Arc helpers, and end in the coloured
 * DrawLine, which does nothing while the game isn't playing. Filled rectangles take their own path
 * through a mesh and repeat that check. The assertions share Failure, which builds the exception
 * for the caller to throw. The only state kept between calls is the cached quad and material.
 */
using System.Collections;
using System.Globalization;
using System.Text;

/// <summary>
/// Debug drawing of lines, figures and solids in the world (through the engine's debug lines, for this frame
/// only, while the game is playing), assertions that throw with a fixed text, and a collection logger.
/// </summary>
public static class DebugUtils
{
    /// <summary>
    /// The segment count for a full turn; Arc takes a share of it for smaller angles, so curves of
    /// equal radius look equally smooth.
    /// </summary>
    private const int CircleSegments = 32;
    private static readonly Color DefaultColour = Color.white;
    /// <summary>
    /// Made by the first filled rectangle drawn in play and kept for later ones. The material
    /// serves as a template: a call puts its colour on a copy, not on this one.
    /// </summary>
    private static Material? _solidMaterial;
    private static Mesh? _solidQuad;

    // ----- lines and figures -----

    public static void DrawLine(Vector3 start, Vector3 end, Color colour)
    {
        // Wireframe figures all end here, so this one check silences them outside play; their
        // points are still computed.
        if (Application.isPlaying) Graphics.DrawLine(start, end, colour);
    }

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, DefaultColour);

    public static void DrawLine(Line3 line) => DrawLine(line.Start, line.End, DefaultColour);

    public static void DrawFrustum(Frustum frustum) => DrawFrustum(frustum, DefaultColour);

    public static void DrawFrustum(Frustum frustum, Color colour)
    {
        // The names read near or far, top or bottom, left or right: ntl is the near top left
        // corner.
        Vector3 ntl = frustum.NearTopLeftCorner, ntr = frustum.NearTopRightCorner;
        Vector3 nbl = frustum.NearBottomLeftCorner, nbr = frustum.NearBottomRightCorner;
        Vector3 ftl = frustum.FarTopLeftCorner, ftr = frustum.FarTopRightCorner;
        Vector3 fbl = frustum.FarBottomLeftCorner, fbr = frustum.FarBottomRightCorner;
        // The corners are passed in order around the face, so that neighbours in the list share an
        // edge; another order would draw diagonals. Two loops of four and the four joining lines
        // below give the twelve edges.
        Loop(colour, ntl, ntr, nbr, nbl);
        Loop(colour, ftl, ftr, fbr, fbl);
        DrawLine(ntl, ftl, colour);
        DrawLine(ntr, ftr, colour);
        DrawLine(nbl, fbl, colour);
        DrawLine(nbr, fbr, colour);
    }

    public static void DrawCapsule(Capsule3 capsule, Color colour) =>
        DrawCapsule(capsule.InnerStartPoint, capsule.InnerEndPoint, capsule.Radius, colour);

    public static void DrawCapsule(Capsule3 capsule) => DrawCapsule(capsule, DefaultColour);

    public static void DrawCapsule(Vector3 start, Vector3 end, float radius) => DrawCapsule(start, end, radius, DefaultColour);

    /// <summary>Rings at both ends of the axis, four side lines and the two end caps as half circles.</summary>
    public static void DrawCapsule(Vector3 start, Vector3 end, float radius, Color colour)
    {
        var axis = end - start;
        // When start and end nearly coincide (closer than 0.00001) there is no axis to normalise,
        // so world up stands in and the rings still have a plane to lie in.
        var up = axis.sqrMagnitude > 1e-10f ? axis.normalized : Vector3.up;
        var side = Perpendicular(up);
        // The axis, side and other are unit vectors at right angles to one another, which places
        // the four side lines a quarter turn apart on the rings.
        var other = Vector3.Cross(up, side);
        DrawCircle(start, radius, up, colour);
        DrawCircle(end, radius, up, colour);
        foreach (var d in new[] { side, -side, other, -other }) DrawLine(start + d * radius, end + d * radius, colour);
        foreach (var d in new[] { side, other })
        {
            Arc(end, d, up, radius, 180f, colour);
            Arc(start, d, -up, radius, 180f, colour);
        }
    }

    public static void DrawSphere(Vector3 center, float radius) => DrawSphere(center, radius, DefaultColour);

    /// <summary>Three great circles.</summary>
    public static void DrawSphere(Vector3 center, float radius, Color colour)
    {
        DrawCircle(center, radius, Vector3.up, colour);
        DrawCircle(center, radius, Vector3.right, colour);
        DrawCircle(center, radius, Vector3.forward, colour);
    }

    public static void DrawSphere(Sphere3 sphere) => DrawSphere(sphere.Center, sphere.Radius, DefaultColour);

    public static void DrawSphere(Sphere3 sphere, Color colour) => DrawSphere(sphere.Center, sphere.Radius, colour);

    public static void DrawBox(Box3 box) => DrawBox(box, DefaultColour);

    public static void DrawBox(Box3 box, Color colour) => DrawBox(box.Center, box.Dimensions, box.Rotation, colour);

    public static void DrawBox(Vector3 center, Vector3 dimensions, Quaternion rotation) => DrawBox(center, dimensions, rotation, DefaultColour);

    public static void DrawBox(Vector3 center, Vector3 dimensions, Quaternion rotation, Color colour)
    {
        // Half the dimensions, because P takes -1 or 1 per axis and measures from the centre. For
        // dimensions (2, 4, 6), P(1, -1, 1) is the offset (1, -2, 3), which is rotated first and
        // then moved to the centre.
        var e = dimensions * 0.5f;
        Vector3 P(float x, float y, float z) => center + rotation * new Vector3(x * e.x, y * e.y, z * e.z);
        Loop(colour, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
        Loop(colour, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        // The two loops above are the faces at -z and +z; these four lines join corners that
        // differ only in z.
        DrawLine(P(-1, -1, -1), P(-1, -1, 1), colour);
        DrawLine(P(1, -1, -1), P(1, -1, 1), colour);
        DrawLine(P(1, 1, -1), P(1, 1, 1), colour);
        DrawLine(P(-1, 1, -1), P(-1, 1, 1), colour);
    }

    /// <summary>A rectangle in the rotated x-y plane around its centre.</summary>
    public static void DrawRectangle(Vector3 center, Vector2 dimensions, Quaternion rotation, Color colour)
    {
        var e = dimensions * 0.5f;
        Vector3 P(float x, float y) => center + rotation * new Vector3(x * e.x, y * e.y, 0f);
        Loop(colour, P(-1, -1), P(1, -1), P(1, 1), P(-1, 1));
    }

    public static void DrawRectangle(Vector3 center, Vector2 dimensions, Color colour) => DrawRectangle(center, dimensions, Quaternion.identity, colour);

    public static void DrawRectangle(Vector3 center, Vector2 dimensions) => DrawRectangle(center, dimensions, Quaternion.identity, DefaultColour);

    public static void DrawRectangle(Vector3 center, Vector2 dimensions, Quaternion rotation) => DrawRectangle(center, dimensions, rotation, DefaultColour);

    /// <summary>A rectangle in the world's x-y plane.</summary>
    public static void DrawRectangle(Rect rectangle, Color colour) =>
        DrawRectangle(new Vector3(rectangle.center.x, rectangle.center.y, 0f), rectangle.size, Quaternion.identity, colour);

    public static void DrawRectangle(Rect rectangle) => DrawRectangle(rectangle, DefaultColour);

    public static void DrawSquare(Vector3 center, float width, Quaternion rotation, Color colour) =>
        DrawRectangle(center, new Vector2(width, width), rotation, colour);

    public static void DrawSquare(Vector3 center, float width, Quaternion rotation) => DrawSquare(center, width, rotation, DefaultColour);

    public static void DrawSquare(Vector3 center, float width, Color colour) => DrawSquare(center, width, Quaternion.identity, colour);

    public static void DrawSquare(Vector3 center, float width) => DrawSquare(center, width, Quaternion.identity, DefaultColour);

    /// <summary>A line with a two-stroke head at its end, the head lying in the plane across the normal.</summary>
    public static void DrawArrow(Vector3 start, Vector3 end, Vector3 normal, float capLength, Color colour)
    {
        DrawLine(start, end, colour);
        var d = end - start;
        // The shaft is already drawn at this point, so a very short arrow or a head length of zero
        // or less only loses its head.
        if (d.sqrMagnitude < 1e-10f || capLength <= 0f) return;
        var back = -d.normalized;
        // The normal is the axis the head strokes turn about. It should lie across the shaft: at a
        // right angle the strokes open by the full 30 degrees to each side, while a normal along
        // the shaft would leave them on the line itself. A near-zero normal is replaced by some
        // direction across the shaft.
        var n = normal.sqrMagnitude > 1e-10f ? normal.normalized : Perpendicular(back);
        DrawLine(end, end + Quaternion.AngleAxis(30f, n) * back * capLength, colour);
        DrawLine(end, end + Quaternion.AngleAxis(-30f, n) * back * capLength, colour);
    }

    public static void DrawArrow(Vector3 start, Vector3 end, float capLength, Color colour) => DrawArrow(start, end, Vector3.forward, capLength, colour);

    public static void DrawArrow(Vector3 start, Vector3 end, Vector3 normal, Color colour) => DrawArrow(start, end, normal, DefaultCap(start, end), colour);

    public static void DrawArrow(Vector3 start, Vector3 end, Color colour) => DrawArrow(start, end, Vector3.forward, DefaultCap(start, end), colour);

    public static void DrawArrow(Vector3 start, Vector3 end, float capLength) => DrawArrow(start, end, Vector3.forward, capLength, DefaultColour);

    /// <summary>
    /// Here the normal follows the head length, while the full version takes it before; the
    /// arguments are put back in order on the way.
    /// </summary>
    public static void DrawArrow(Vector3 start, Vector3 end, float capLength, Vector3 normal) => DrawArrow(start, end, normal, capLength, DefaultColour);

    public static void DrawArrow(Vector3 start, Vector3 end) => DrawArrow(start, end, Vector3.forward, DefaultCap(start, end), DefaultColour);

    public static void DrawArrow(Vector3 start, Vector3 end, Vector3 normal) => DrawArrow(start, end, normal, DefaultCap(start, end), DefaultColour);

    /// <summary>
    /// The direction is used with its length, not normalised: it is the whole offset from start to
    /// tip.
    /// </summary>
    public static void DrawArrowRay(Vector3 start, Vector3 direction, float capLength, Color colour) =>
        DrawArrow(start, start + direction, Vector3.forward, capLength, colour);

    /// <summary>A circle around the normal (the default normal is the view axis of the side-on game).</summary>
    public static void DrawCircle(Vector3 center, float radius, Vector3 normal, Color colour)
    {
        var n = normal.sqrMagnitude > 1e-10f ? normal.normalized : Vector3.forward;
        // A full turn makes the starting direction irrelevant to the shape, so any unit vector
        // across the normal will do.
        Arc(center, Perpendicular(n), n, radius, 360f, colour);
    }

    public static void DrawCircle(Vector3 center, float radius, Color colour) => DrawCircle(center, radius, Vector3.forward, colour);

    public static void DrawCircle(Vector3 center, float radius, Vector3 normal) => DrawCircle(center, radius, normal, DefaultColour);

    public static void DrawCircle(Vector3 center, float radius) => DrawCircle(center, radius, Vector3.forward, DefaultColour);

    /// <summary>The arc of the given angle in degrees, centred on the direction.</summary>
    public static void DrawCircularArc(Vector3 origin, Vector3 direction, float radius, float angle, Vector3 normal, Color colour)
    {
        var n = normal.sqrMagnitude > 1e-10f ? normal.normalized : Vector3.forward;
        // The direction is flattened into the arc's plane and turned back by half the angle, so
        // that the arc runs evenly to both sides: 90 degrees goes from -45 to +45. The direction
        // needs some part across the normal, since one that runs along it leaves nothing to centre
        // on.
        var from = Quaternion.AngleAxis(-angle * 0.5f, n) * Vector3.ProjectOnPlane(direction, n).normalized;
        Arc(origin, from, n, radius, angle, colour);
    }

    public static void DrawCircularArc(Vector3 origin, Vector3 direction, float radius, float angle, Color colour) =>
        DrawCircularArc(origin, direction, radius, angle, Vector3.forward, colour);

    public static void DrawCircularArc(Vector3 origin, Vector3 direction, float radius, float angle, Vector3 normal) =>
        DrawCircularArc(origin, direction, radius, angle, normal, DefaultColour);

    public static void DrawCircularArc(Vector3 origin, Vector3 direction, float radius, float angle) =>
        DrawCircularArc(origin, direction, radius, angle, Vector3.forward, DefaultColour);

    /// <summary>The arc closed by its two radii.</summary>
    public static void DrawCircularSector(Vector3 origin, Vector3 direction, float radius, float angle, Vector3 normal, Color colour) =>
        DrawAnnulusSector(origin, direction, 0f, radius, angle, normal, colour);

    public static void DrawCircularSector(Vector3 origin, Vector3 direction, float radius, float angle, Color colour) =>
        DrawCircularSector(origin, direction, radius, angle, Vector3.forward, colour);

    public static void DrawCircularSector(Vector3 origin, Vector3 direction, float radius, float angle, Vector3 normal) =>
        DrawCircularSector(origin, direction, radius, angle, normal, DefaultColour);

    public static void DrawCircularSector(Vector3 origin, Vector3 direction, float radius, float angle) =>
        DrawCircularSector(origin, direction, radius, angle, Vector3.forward, DefaultColour);

    /// <summary>The part of a ring between two radii, closed at both ends.</summary>
    public static void DrawAnnulusSector(Vector3 origin, Vector3 direction, float innerRadius, float outerRadius, float angle, Vector3 normal, Color colour)
    {
        var n = normal.sqrMagnitude > 1e-10f ? normal.normalized : Vector3.forward;
        var dir = Vector3.ProjectOnPlane(direction, n).normalized;
        var from = Quaternion.AngleAxis(-angle * 0.5f, n) * dir;
        // The far end of the arc, the mirror image of from; Arc gets there by itself, and the
        // vector is needed only for the closing line.
        var to = Quaternion.AngleAxis(angle * 0.5f, n) * dir;
        Arc(origin, from, n, outerRadius, angle, colour);
        // A sector is passed in with an inner radius of 0: its inner arc would be a single point
        // and is left out, and the two closing lines then start at the origin.
        if (innerRadius > 0f) Arc(origin, from, n, innerRadius, angle, colour);
        DrawLine(origin + from * innerRadius, origin + from * outerRadius, colour);
        DrawLine(origin + to * innerRadius, origin + to * outerRadius, colour);
    }

    public static void DrawAnnulusSector(Vector3 origin, Vector3 direction, float innerRadius, float outerRadius, float angle, Color colour) =>
        DrawAnnulusSector(origin, direction, innerRadius, outerRadius, angle, Vector3.forward, colour);

    public static void DrawAnnulusSector(Vector3 origin, Vector3 direction, float innerRadius, float outerRadius, float angle, Vector3 normal) =>
        DrawAnnulusSector(origin, direction, innerRadius, outerRadius, angle, normal, DefaultColour);

    public static void DrawAnnulusSector(Vector3 origin, Vector3 direction, float innerRadius, float outerRadius, float angle) =>
        DrawAnnulusSector(origin, direction, innerRadius, outerRadius, angle, Vector3.forward, DefaultColour);

    /// <summary>Dashes of dashLength with gaps of gapLength; too many dashes for one line draw it whole.</summary>
    public static void DrawDottedLine(Vector3 start, Vector3 end, float dashLength, float gapLength, Color colour)
    {
        var d = end - start;
        float length = d.magnitude;
        float step = dashLength + gapLength;
        if (length < 1e-6f) return;
        // A step of zero would never advance the loop below, and a dash of no length would show
        // nothing. The limit of 1000 steps bounds the number of lines a single call can emit.
        if (dashLength <= 0f || gapLength < 0f || step <= 0f || length / step > 1000f)
        {
            DrawLine(start, end, colour);
            return;
        }
        var dir = d / length;
        // The last dash is cut at the end of the line. With length 1, dash 0.3 and gap 0.1, the
        // dashes run 0 to 0.3, 0.4 to 0.7 and 0.8 to 1.
        for (float at = 0f; at < length; at += step) DrawLine(start + dir * at, start + dir * Mathf.Min(at + dashLength, length), colour);
    }

    public static void DrawDottedLine(Vector3 start, Vector3 end, float dashLength, float gapLength) =>
        DrawDottedLine(start, end, dashLength, gapLength, DefaultColour);

    /// <summary>
    /// The default step is 0.2, so with the limit of 1000 steps a line longer than about 200 units
    /// comes out solid.
    /// </summary>
    public static void DrawDottedLine(Vector3 start, Vector3 end, Color colour) => DrawDottedLine(start, end, 0.1f, 0.1f, colour);

    public static void DrawDottedLine(Vector3 start, Vector3 end) => DrawDottedLine(start, end, 0.1f, 0.1f, DefaultColour);

    /// <summary>A filled rectangle facing along the normal, drawn unlit for this frame.</summary>
    public static void DrawSolidRectangle(Vector3 position, Vector2 dimensions, Vector3 normal, Color colour)
    {
        // This check is needed here because the mesh doesn't go through DrawLine.
        if (!Application.isPlaying) return;
        _solidQuad ??= MeshPrimitives.Quad(1f, 1f);
        if (_solidMaterial == null) _solidMaterial = new Material(Shader.Find("Unlit/Color")) { name = "Debug Solid" };
        var material = new Material(_solidMaterial) { color = colour };
        // The fallback is back, not forward as in the line figures; it matches the side the quad
        // already faces, so no turn results.
        var n = normal.sqrMagnitude > 1e-10f ? normal.normalized : Vector3.back;
        // a quad faces -z; turn that face towards the normal
        var rotation = Quaternion.FromToRotation(Vector3.back, n);
        // The quad measures 1 by 1, so the dimensions serve directly as its scale; the z scale of
        // 1 has no effect on a flat mesh.
        Graphics.DrawMesh(_solidQuad, Matrix4x4.TRS(position, rotation, new Vector3(dimensions.x, dimensions.y, 1f)), material, 0);
    }

    public static void DrawSolidRectangle(Vector3 position, Vector2 dimensions, Color colour) =>
        DrawSolidRectangle(position, dimensions, Vector3.back, colour);

    private static void Loop(Color colour, params Vector3[] points)
    {
        // The remainder leads the last point back to the first: with four points, the line from
        // index 3 ends at index 0. An empty list draws nothing.
        for (int i = 0; i < points.Length; i++) DrawLine(points[i], points[(i + 1) % points.Length], colour);
    }

    // An arc from the unit direction `from`, turning about the normal by `angle` degrees.
    private static void Arc(Vector3 center, Vector3 from, Vector3 normal, float radius, float angle, Color colour)
    {
        // Rounded up and at least 1: 90 degrees gives 8 segments, 100 gives 9 and 0 gives 1. The
        // absolute value allows a negative angle, which turns the other way.
        int segments = Math.Max(1, (int)MathF.Ceiling(CircleSegments * MathF.Abs(angle) / 360f));
        var previous = center + from * radius;
        for (int i = 1; i <= segments; i++)
        {
            // Each point is turned from the starting direction, not from the previous point, so
            // rounding errors don't add up and the last one lands on the full angle. The radius
            // only holds if from is a unit vector at a right angle to the normal.
            var next = center + Quaternion.AngleAxis(angle * i / segments, normal) * from * radius;
            DrawLine(previous, next, colour);
            previous = next;
        }
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        // The cross product of parallel vectors is zero and can't be normalised, so a nearly
        // vertical n is crossed with right instead of up. The 0.99 test assumes that n has unit
        // length. Forward gives (-1, 0, 0), and up gives (0, 0, -1).
        var p = Vector3.Cross(n, Mathf.Abs(n.y) < 0.99f ? Vector3.up : Vector3.right);
        return p.normalized;
    }

    /// <summary>
    /// A quarter of the length, at most 0.25: an arrow of length 0.4 gets a head of 0.1, and from
    /// length 1 upwards the head stays at 0.25.
    /// </summary>
    private static float DefaultCap(Vector3 start, Vector3 end) => Mathf.Min(0.25f, (end - start).magnitude * 0.25f);

    // ----- assertions -----

    private static Exception Failure(string? errorMessage, string ownText) =>
        new InvalidOperationException(errorMessage != null ? "Assert failed: " + errorMessage : ownText);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so the message
    /// texts don't vary with the system language.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static void AssertIsEnumType(Type type, string? errorMessage = null)
    {
        // The null test comes first so that a missing type fails as an assertion and not as a null
        // reference.
        if (type == null || !type.IsEnum) throw Failure(errorMessage, "Assert failed, Type is not an enum!");
    }

    public static void AssertIsEnumType<T>(string? errorMessage = null) => AssertIsEnumType(typeof(T), errorMessage);

    public static void AssertNormalized(float value, string? errorMessage = null)
    {
        // Written as a negated range test because comparisons with NaN are false, so NaN fails
        // too; testing for below 0 or above 1 would let it through. For 1.5 the text ends in
        // "1.5", but a caller's own message replaces that text, value included.
        if (!(value >= 0f && value <= 1f)) throw Failure(errorMessage, "Assert failed, value not normalized: " + Number(value));
    }

    public static void AssertValidIndex(int index, ICollection list, string? errorMessage = null)
    {
        // Valid indices run from 0 to the count minus 1, so with an empty collection every index
        // fails.
        if (index < 0 || index >= list.Count) throw Failure(errorMessage, "Assert failed, index is invalid: " + index.ToString(CultureInfo.InvariantCulture));
    }

    public static void AssertNotEmpty(ICollection collection, string? errorMessage = null)
    {
        if (collection.Count <= 0) throw Failure(errorMessage, "Assert failed, list is empty.");
    }

    public static void AssertInRange(float value, float lowerBound, float upperBound, string? errorMessage = null)
    {
        // Both bounds belong to the range, and the negated form rejects NaN as above. If the lower
        // bound exceeds the upper, no value passes.
        if (!(value >= lowerBound && value <= upperBound)) throw Failure(errorMessage, "Assert failed, value not in range: " + Number(value));
    }

    public static void AssertInRange(int value, int lowerBound, int upperBound, string? errorMessage = null)
    {
        // Integers have no NaN, so the plain test is enough. This overload is chosen when all
        // three numbers are ints; a float among them selects the other one.
        if (value < lowerBound || value > upperBound)
            throw Failure(errorMessage, "Assert failed, value not in range: " + value.ToString(CultureInfo.InvariantCulture));
    }

    // ----- logging -----

    /// <summary>One line of ", "-separated elements, or one line per element; "Empty collection." for none.</summary>
    public static void LogCollection(IEnumerable collection, bool oneLine = true)
    {
        var texts = new List<string>();
        // The elements are gathered first, so the sequence is walked only once and its count is
        // known before anything is logged. A null element becomes an empty text and still counts,
        // so a collection holding one null isn't reported as empty.
        foreach (var e in collection) texts.Add(e?.ToString() ?? "");
        if (texts.Count == 0)
        {
            Debug.Log("Empty collection.");
            return;
        }
        if (oneLine)
        {
            Debug.Log(new StringBuilder().AppendJoin(", ", texts).ToString());
            return;
        }
        foreach (var t in texts) Debug.Log(t);
    }
}
