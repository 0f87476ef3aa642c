namespace Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which: one 32-bit row per layer, bit j set when layer i meets layer j.
/// Symmetric by construction. Everything starts colliding; the game writes its own table at start-up.
/// Reads come from the broad phase (possibly from worker threads); writes happen between steps.
/// </summary>
internal sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    /// <summary>The project's table, kept across host resets; null means everything collides.</summary>
    internal static int[]? ProjectDefaults;

    public LayerCollisionMatrix() => Reset();

    /// <summary>Back to the project's table (or all colliding when the project set none).</summary>
    public void Reset()
    {
        for (int i = 0; i < 32; i++) _rows[i] = ProjectDefaults == null ? uint.MaxValue : unchecked((uint)ProjectDefaults[i]);
        PhysicsWorld.FilterChanges++;
    }

    public bool Collides(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31)
            throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layer numbers go from 0 to 31.");
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        PhysicsWorld.FilterChanges++;
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int Mask(int layer) => unchecked((int)_rows[layer & 31]);
}
