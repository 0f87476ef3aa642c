/// <summary>The run's victory and the floor's promotion spots, as the perks provide them.</summary>
public partial class CustomGameManager
{
    /// <summary>
    /// Reached from OnFloorCompleted once the last built floor is done; without a victory screen
    /// the run only logs a warning.
    /// </summary>
    partial void StartVictory()
    {
        if (VictoryScreen.HasInstance) VictoryScreen.Instance.StartVictory();
        else Debug.LogWarning("Custom game won, but the scene has no victory screen");
    }

    /// <summary>
    /// Awake uses this only when no other promotions object has been assigned before.
    /// </summary>
    private partial ICustomFloorPromotions? DefaultPromotions() => new PromotionDoorsAndPresents();

    /// <summary>The active promotion doors and present points under a finished floor, in hierarchy order.</summary>
    private sealed class PromotionDoorsAndPresents : ICustomFloorPromotions
    {
        /// <summary>
        /// Door and point numbers taken by the methods below are indices into these lists, valid
        /// until the next FindSpots.
        /// </summary>
        private readonly List<PromotionDoor> _doors = new();
        private readonly List<BonusPresentSpawnPoint> _points = new();

        /// <summary>
        /// Must run before PointCount is read, since it returns the doors alone. A null floor
        /// leaves both lists empty.
        /// </summary>
        public int FindSpots(FloorHolder? floor)
        {
            _doors.Clear();
            _points.Clear();
            if (floor == null) return 0;
            foreach (var d in floor.GetComponentsInChildren<PromotionDoor>()) if (d.isActiveAndEnabled) _doors.Add(d);
            foreach (var p in floor.GetComponentsInChildren<BonusPresentSpawnPoint>()) if (p.isActiveAndEnabled) _points.Add(p);
            return _doors.Count;
        }

        public int PointCount => _points.Count;

        public int PromotionLevel => PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionLevel : 0;

        /// <summary>
        /// A destroyed door counts as open, so GivePromotionsRoutine passes over it without
        /// spending a promotion.
        /// </summary>
        public bool IsDoorOpenOrOpening(int door) => _doors[door] == null || _doors[door].IsOpen || _doors[door].IsOpening;

        public void RevealDoor(int door)
        {
            if (Experience.HasInstance) Experience.Instance.RevealPromotionDoor(_doors[door]);
        }

        public void SpawnPromotionPresent(int point)
        {
            if (PresentSpawner.HasInstance) PresentSpawner.Instance.SpawnPromotionPresentForCustomGame(_points[point]);
        }

        /// <summary>
        /// GivePromotionsRoutine calls this once per finished floor, at a random point and without
        /// lowering the promotion counter.
        /// </summary>
        public void SpawnEndOfFloorPresent(int point, int floorIndex)
        {
            if (PresentSpawner.HasInstance) PresentSpawner.Instance.SpawnPresentAtEndOfFloor(_points[point], floorIndex);
        }
    }
}
