/// <summary>The physics layer numbers of the game.</summary>
public static class Layer
{
    /// <summary>
    /// These numbers are used as shift counts and as indices into 32-element arrays, so they must
    /// stay within 0 to 31. The values 3, 6, 7 and 27 to 30 have no name here.
    /// </summary>
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int PlayerProjectile = 11;
    public const int EnemyProjectile = 12;
    public const int Effects = 13;
    public const int Ladder = 14;
    public const int OneWayPlatform = 15;
    public const int CollideWithOneWayPlatform = 16;
    public const int Rooms = 17;
    public const int Door = 18;
    public const int Collectible = 19;
    public const int Lit = 20;
    public const int Dodging = 21;
    public const int NoSelfCollision = 22;
    public const int EffectsNoBlur = 23;
    public const int UnderLight = 24;
    public const int ParticleForces = 25;
    public const int ThreeDUI = 26;
    public const int PostProcessing = 31;
}

/// <summary>
/// The same numbers as Layer in enum form, so that they can be enumerated and turned into text.
/// LayerMaskExtensions builds its name table from these members, so a layer added to Layer alone
/// has an empty name there.
/// </summary>
public enum LayerName
{
    Default = 0,
    TransparentFX = 1,
    IgnoreRaycast = 2,
    Water = 4,
    UI = 5,
    Ground = 8,
    Player = 9,
    Enemy = 10,
    PlayerProjectile = 11,
    EnemyProjectile = 12,
    Effects = 13,
    Ladder = 14,
    OneWayPlatform = 15,
    CollideWithOneWayPlatform = 16,
    Rooms = 17,
    Door = 18,
    Collectible = 19,
    Lit = 20,
    Dodging = 21,
    NoSelfCollision = 22,
    EffectsNoBlur = 23,
    UnderLight = 24,
    ParticleForces = 25,
    ThreeDUI = 26,
    PostProcessing = 31,
}

/// <summary>One mask per named layer: bit n stands for layer n.</summary>
public static class LayerMasks
{
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so unnamed layers are included too.
    /// </summary>
    public static readonly int ALL_LAYERS = -1;
    public static readonly int NO_LAYERS = 0;
    public static readonly int Default = 1 << Layer.Default;
    public static readonly int TransparentFX = 1 << Layer.TransparentFX;
    public static readonly int IgnoreRaycast = 1 << Layer.IgnoreRaycast;
    public static readonly int Water = 1 << Layer.Water;
    public static readonly int UI = 1 << Layer.UI;
    /// <summary>
    /// Layer 8 becomes 1 &lt;&lt; 8 = 256; masks are joined with |, so Ground | Player is 256 + 512
    /// = 768.
    /// </summary>
    public static readonly int Ground = 1 << Layer.Ground;
    public static readonly int Player = 1 << Layer.Player;
    public static readonly int Enemy = 1 << Layer.Enemy;
    public static readonly int PlayerProjectile = 1 << Layer.PlayerProjectile;
    public static readonly int EnemyProjectile = 1 << Layer.EnemyProjectile;
    public static readonly int Effects = 1 << Layer.Effects;
    public static readonly int Ladder = 1 << Layer.Ladder;
    public static readonly int OneWayPlatform = 1 << Layer.OneWayPlatform;
    public static readonly int CollideWithOneWayPlatform = 1 << Layer.CollideWithOneWayPlatform;
    public static readonly int Rooms = 1 << Layer.Rooms;
    public static readonly int Door = 1 << Layer.Door;
    public static readonly int Collectible = 1 << Layer.Collectible;
    public static readonly int Lit = 1 << Layer.Lit;
    public static readonly int Dodging = 1 << Layer.Dodging;
    public static readonly int NoSelfCollision = 1 << Layer.NoSelfCollision;
    public static readonly int EffectsNoBlur = 1 << Layer.EffectsNoBlur;
    public static readonly int UnderLight = 1 << Layer.UnderLight;
    public static readonly int ParticleForces = 1 << Layer.ParticleForces;
    public static readonly int ThreeDUI = 1 << Layer.ThreeDUI;
    /// <summary>
    /// Bit 31 is the sign bit of an int, so this mask is the negative number -2147483648.
    /// </summary>
    public static readonly int PostProcessing = 1 << Layer.PostProcessing;
}

/// <summary>The tag names of the game.</summary>
public static class Tag
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string SpawnPoints = "SpawnPoints";
    public const string Enemy = "Enemy";
    public const string Decoration = "Decoration";
    public const string Weapon = "Weapon";
    public const string Ignore = "Ignore";
    public const string Dirt = "Dirt";
}

/// <summary>Renderer sorting-layer identifiers (identifiers, not drawing positions).</summary>
public static class SortingLayer
{
    public const int Default = 0;
    public const int Effects = 43353947;
}

/// <summary>
/// Repeats the SortingLayer constants as an enum; a change to one has to be made in the other.
/// </summary>
public enum SortingLayerName
{
    Default = 0,
    Effects = 43353947,
}

/// <summary>
/// Which layers collide: the one table the physics is configured from. Two layers collide unless the pair is
/// listed here; the relation is symmetric.
/// </summary>
public static class LayerCollisionSettings
{
    /// <summary>
    /// The bare numbers are Layer values. One mention of a pair is enough to separate it, because
    /// BuildMasks clears both directions; to make two layers collide again, the pair must go from
    /// both rows. Ground, for instance, doesn't list 19 and Collectible doesn't list 8, so these
    /// two collide.
    /// </summary>
    private static readonly (int layer, int[] doesNotCollideWith)[] s_table =
    {
        (Layer.Default, new[] { 13, 14, 15, 17, 19, 31 }),
        (Layer.TransparentFX, new[] { 13, 14, 15, 17, 19, 31 }),
        (Layer.IgnoreRaycast, new[] { 13, 14, 15, 17, 19, 31 }),
        (Layer.Water, new[] { 13, 14, 15, 17, 19, 31 }),
        (Layer.UI, new[] { 13, 14, 15, 17, 19, 31 }),
        (Layer.Ground, new[] { 13, 14, 15, 17, 31 }),
        (Layer.Player, new[] { 11, 13, 14, 15, 17, 19, 21, 31 }),
        (Layer.Enemy, new[] { 12, 13, 14, 15, 17, 19, 21, 31 }),
        (Layer.PlayerProjectile, new[] { 9, 11, 13, 14, 15, 16, 17, 19, 21, 31 }),
        (Layer.EnemyProjectile, new[] { 10, 12, 13, 14, 15, 16, 17, 19, 21, 31 }),
        (Layer.Effects, new[] { 0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 31 }),
        (Layer.Ladder, new[] { 0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 19, 21, 22, 31 }),
        (Layer.OneWayPlatform, new[] { 0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 17, 31 }),
        (Layer.CollideWithOneWayPlatform, new[] { 11, 12, 13, 14, 17, 19, 31 }),
        (Layer.Rooms, new[] { 0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 31 }),
        (Layer.Door, new[] { 13, 17, 19, 31 }),
        (Layer.Collectible, new[] { 0, 1, 2, 4, 5, 9, 10, 11, 12, 13, 14, 16, 17, 18, 19, 20, 21, 22, 31 }),
        (Layer.Lit, new[] { 13, 17, 19, 31 }),
        (Layer.Dodging, new[] { 9, 10, 11, 12, 13, 14, 17, 19, 31 }),
        (Layer.NoSelfCollision, new[] { 13, 14, 17, 19, 22 }),
        (Layer.PostProcessing, new[] { 0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 }),
    };

    /// <summary>
    /// Static initialisers run in the order they are written, so this field must stay below
    /// s_table; above it, BuildMasks would loop over null and the type would fail to initialise.
    /// </summary>
    private static readonly int[] s_masks = BuildMasks();

    /// <summary>
    /// Starts with each layer colliding with everything and removes the listed pairs, giving an
    /// array indexed by layer number.
    /// </summary>
    private static int[] BuildMasks()
    {
        var masks = new int[32];
        // Layers that the table never mentions, such as EffectsNoBlur (23), keep this full mask.
        for (int i = 0; i < 32; i++) masks[i] = -1;
        foreach (var (layer, others) in s_table)
            foreach (var other in others)
            {
                // Clearing a bit twice changes nothing, so a pair listed in both rows does no
                // harm. The 11 in the Player row clears bit 11 of masks[9] here and bit 9 of
                // masks[11] below.
                masks[layer] &= ~(1 << other);
                // Keeps the relation symmetric whichever row names the pair. When a layer lists
                // itself, as NoSelfCollision does with 22, both statements clear the same bit.
                masks[other] &= ~(1 << layer);
            }
        return masks;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with under the game's settings.</summary>
    public static int MaskOf(int layer) => s_masks[layer & 31];

    /// <summary>
    /// Only the low five bits of a and b count, so 32 is read as layer 0. The test is != 0 because
    /// for bit 31 the result of the &amp; is negative. Collides(9, 11) is false, as the Player row
    /// lists 11.
    /// </summary>
    public static bool Collides(int a, int b) => (s_masks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Makes this table the physics' own, for this run and every host started after.</summary>
    [RegistersContent]
    public static void ApplyToPhysics() => Physics.SetProjectLayerCollisionMasks(s_masks);
}

/// <summary>Per layer, the mask of layers it collides with (mirrors the game's collision settings).</summary>
public static class CollisionMatrix
{
    public static readonly int ALL_LAYERS = -1;
    public static readonly int NO_LAYERS = 0;
    /// <summary>
    /// The first use of this class makes LayerCollisionSettings build its masks, and the values are
    /// then read once into these fields. They follow from s_table, so a collision rule is changed
    /// there and not here.
    /// </summary>
    public static readonly int DefaultCollisionMask = LayerCollisionSettings.MaskOf(Layer.Default);
    public static readonly int TransparentFXCollisionMask = LayerCollisionSettings.MaskOf(Layer.TransparentFX);
    public static readonly int IgnoreRaycastCollisionMask = LayerCollisionSettings.MaskOf(Layer.IgnoreRaycast);
    public static readonly int WaterCollisionMask = LayerCollisionSettings.MaskOf(Layer.Water);
    public static readonly int UICollisionMask = LayerCollisionSettings.MaskOf(Layer.UI);
    public static readonly int GroundCollisionMask = LayerCollisionSettings.MaskOf(Layer.Ground);
    public static readonly int PlayerCollisionMask = LayerCollisionSettings.MaskOf(Layer.Player);
    public static readonly int EnemyCollisionMask = LayerCollisionSettings.MaskOf(Layer.Enemy);
    public static readonly int PlayerProjectileCollisionMask = LayerCollisionSettings.MaskOf(Layer.PlayerProjectile);
    public static readonly int EnemyProjectileCollisionMask = LayerCollisionSettings.MaskOf(Layer.EnemyProjectile);
    public static readonly int EffectsCollisionMask = LayerCollisionSettings.MaskOf(Layer.Effects);
    public static readonly int LadderCollisionMask = LayerCollisionSettings.MaskOf(Layer.Ladder);
    public static readonly int OneWayPlatformCollisionMask = LayerCollisionSettings.MaskOf(Layer.OneWayPlatform);
    public static readonly int CollideWithOneWayPlatformCollisionMask = LayerCollisionSettings.MaskOf(Layer.CollideWithOneWayPlatform);
    public static readonly int RoomsCollisionMask = LayerCollisionSettings.MaskOf(Layer.Rooms);
    public static readonly int DoorCollisionMask = LayerCollisionSettings.MaskOf(Layer.Door);
    public static readonly int CollectibleCollisionMask = LayerCollisionSettings.MaskOf(Layer.Collectible);
    public static readonly int LitCollisionMask = LayerCollisionSettings.MaskOf(Layer.Lit);
    public static readonly int DodgingCollisionMask = LayerCollisionSettings.MaskOf(Layer.Dodging);
    /// <summary>
    /// Bit 22 is missing from this mask, so two objects on this layer don't collide with each
    /// other.
    /// </summary>
    public static readonly int NoSelfCollisionCollisionMask = LayerCollisionSettings.MaskOf(Layer.NoSelfCollision);
    /// <summary>
    /// The table names none of the layers 23 to 26, so this mask and the next three equal
    /// ALL_LAYERS.
    /// </summary>
    public static readonly int EffectsNoBlurCollisionMask = LayerCollisionSettings.MaskOf(Layer.EffectsNoBlur);
    public static readonly int UnderLightCollisionMask = LayerCollisionSettings.MaskOf(Layer.UnderLight);
    public static readonly int ParticleForcesCollisionMask = LayerCollisionSettings.MaskOf(Layer.ParticleForces);
    public static readonly int ThreeDUICollisionMask = LayerCollisionSettings.MaskOf(Layer.ThreeDUI);
    public static readonly int PostProcessingCollisionMask = LayerCollisionSettings.MaskOf(Layer.PostProcessing);
}

/// <summary>Building and reading layer masks.</summary>
public static class LayerMaskExtensions
{
    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        // Fills the gaps between named layers, so that a lookup or a join meets an empty string
        // rather than null.
        for (int i = 0; i < 32; i++) names[i] = "";
        // The enum value is the array index, so a member above 31 would throw here and stop the
        // type from initialising.
        foreach (LayerName n in Enum.GetValues<LayerName>()) names[(int)n] = n.ToString();
        // An enum member can't contain a space, so this name is set by hand, and after the loop,
        // which would otherwise overwrite it.
        names[Layer.IgnoreRaycast] = "Ignore Raycast";
        return names;
    }

    /// <summary>The project's name of a layer ("" for an unnamed one).</summary>
    public static string LayerToName(int layer) => s_names[layer & 31];

    /// <summary>
    /// Lists the set bits in ascending order: 257 (256 + 1) gives 0 and 8, and a mask of 0 gives an
    /// empty array.
    /// </summary>
    public static int[] GetLayers(this int mask)
    {
        var list = new List<int>();
        // Keeps the bit pattern and avoids an overflow exception in a checked build, so -1 becomes
        // 4294967295 and yields all 32 layers.
        uint m = unchecked((uint)mask);
        for (int i = 0; i < 32; i++) if ((m & (1u << i)) != 0) list.Add(i);
        return list.ToArray();
    }

    /// <summary>
    /// Has one entry per set bit, in the order of GetLayers; an unnamed layer contributes an empty
    /// string instead of being left out.
    /// </summary>
    public static string[] GetLayerNames(this int mask) => mask.GetLayers().Select(LayerToName).ToArray();

    /// <summary>
    /// 257 gives "Default, Ground". Unnamed layers still get their separator, so 9 (layers 0 and 3)
    /// gives "Default, ".
    /// </summary>
    public static string LayersToString(this int mask) => string.Join(", ", mask.GetLayerNames());

    public static bool Contains(this int mask, int layer) => (mask & (1 << (layer % 32))) > 0;

    /// <summary>
    /// Adds to the bits already in mask, which is a copy: the caller's variable stays as it was and
    /// the result must be used. Without layers the mask comes back unchanged.
    /// </summary>
    public static int With(this int mask, params int[] layers)
    {
        // C# takes an int shift count modulo 32, so 32 would set layer 0 rather than fail.
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }

    public static int With(this int mask, params LayerName[] layers)
    {
        foreach (var l in layers) mask |= 1 << (int)l;
        return mask;
    }

    /// <summary>
    /// A call with a single int binds to this overload rather than the params one, which saves
    /// allocating an array.
    /// </summary>
    public static int With(this int mask, int layer) => mask | (1 << layer);

    /// <summary>
    /// The incoming mask is ignored; it is there only so that the call can stand in a chain.
    /// </summary>
    public static int WithAll(this int mask) => -1;

    public static int WithNone(this int mask) => 0;

    public static int WithOut(this int mask, params int[] layers)
    {
        // Inverting the single bit leaves all others set, so the & removes just that layer: 768
        // without layer 9 is 256. Removing a layer that isn't in the mask changes nothing.
        foreach (var l in layers) mask &= ~(1 << l);
        return mask;
    }

    public static int WithOut(this int mask, params LayerName[] layers)
    {
        foreach (var l in layers) mask &= ~(1 << (int)l);
        return mask;
    }

    public static int WithOut(this int mask, int layer) => mask & ~(1 << layer);
}
