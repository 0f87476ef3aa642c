/// <summary>
/// A floor kind: the floor templates of one kind and what goes in them (workers, props), whether its floors always
/// lead up by elevator, whether its ladders are hidden, and the music of its floors. Code never changes one.
/// </summary>
public class FloorInfo : DataAsset
{
    public FloorHolder?[] floorPrefabs = Array.Empty<FloorHolder?>();
    public GameObject?[] workingEnemyPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] leftEdgePropsPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] rightEdgePropsPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] standalonePrefabs = Array.Empty<GameObject?>();
    /// <summary>A floor of this kind is linked to the elevator of the next floor created.</summary>
    public bool alwaysUseElevator;
    public bool hideLadders;

    public AudioClip? musicClip;
    public AudioClip? musicMenuClip;
    public AudioClip? musicStingClip;
    public float musicTransitionduration;
    public AudioClip? musicAlternativeMenuClip;
    public AudioClip? musicAlternativeClip;
    public float musicAlternativeTransitionduration;
    /// <summary>The look the building blends to when the heroes reach a floor of this kind.</summary>
    public ColorsProfile? colorProfile;

    public bool _selectPrefabRandomly;
    public bool _dontRepeatLastRandom;
    /// <summary>Choose the template by the generation counter, so each new level shows the next one.</summary>
    public bool _selectPrefabAlternately;
}
