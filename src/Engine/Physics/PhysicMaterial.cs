namespace Engine.Physics;

/// <summary>How two materials' values are combined at a contact. When the two sides ask for different modes, the
/// later one in this list wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>
/// Surface properties of a collider: friction and bounciness. One material may be shared by many colliders
/// (<see cref="Collider.sharedMaterial"/>); changing its fields changes every contact that uses it from the next
/// physics step on, so a friction swap works by assigning another material or by editing a private copy
/// (<see cref="Collider.material"/>).
/// The simulation has a single friction coefficient per contact: it uses the combined dynamic friction, and static
/// friction only where it is larger (a body at rest then grips a little more, never less).
/// </summary>
public class PhysicMaterial : DataAsset
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => this.name = name;

    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => 0.5f * (a + b),
    };

    /// <summary>The contact friction and restitution of two materials (either may be null: the default material).</summary>
    internal static void CombinePair(PhysicMaterial? a, PhysicMaterial? b, out float friction, out float restitution)
    {
        a ??= Default;
        b ??= Default;
        var fMode = (PhysicMaterialCombine)Math.Max((int)a.frictionCombine, (int)b.frictionCombine);
        var bMode = (PhysicMaterialCombine)Math.Max((int)a.bounceCombine, (int)b.bounceCombine);
        float dyn = Combine(MathF.Max(0, a.dynamicFriction), MathF.Max(0, b.dynamicFriction), fMode);
        float stat = Combine(MathF.Max(0, a.staticFriction), MathF.Max(0, b.staticFriction), fMode);
        friction = MathF.Max(dyn, 0.5f * (dyn + stat));
        if (!float.IsFinite(friction)) friction = 0;
        restitution = Math.Clamp(Combine(a.bounciness, b.bounciness, bMode), 0f, 1f);
        if (!float.IsFinite(restitution)) restitution = 0;
    }

    internal PhysicMaterial CloneForCollider()
    {
        return new PhysicMaterial(name + " (Instance)")
        {
            dynamicFriction = dynamicFriction,
            staticFriction = staticFriction,
            bounciness = bounciness,
            frictionCombine = frictionCombine,
            bounceCombine = bounceCombine,
        };
    }
}
