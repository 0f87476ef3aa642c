/// <summary>
/// What the building asks of a custom game being played: its size and floor kinds, whether it keeps water coolers,
/// and its floor-by-floor progress. The custom-game manager hands itself to <see cref="LevelGenerator.CustomGame"/>
/// when it wakes; without one the building is the endless one.
/// </summary>
public interface ICustomBuilding
{
    /// <summary>Number of floors of the loaded custom game.</summary>
    int FloorCount { get; }
    bool AddWaterCoolers { get; }
    FloorInfo? IntroFloorInfo { get; }
    FloorInfo? DefaultFloorInfo { get; }
    FloorInfo? RooftopFloorInfo { get; }
    /// <summary>There is no current custom floor, or it is complete.</summary>
    bool IsCurrentFloorComplete { get; }
    /// <summary>No promotion-giving sequence is running.</summary>
    bool HasFinishedGivingPromotions { get; }
    /// <summary>Advances to the next floor and starts its waves; called once per elevator ride.</summary>
    void OnNextFloorEntered();
    /// <summary>The running custom floor wants the ladders of the given floor hidden.</summary>
    bool HidesLaddersOf(FloorHolder floor);
}
