/// <summary>
/// Decides when a present appears after a promotion door has opened, which kind it is (a weighted draw that
/// avoids repeating the last kind and favours health for hurt heroes and ammunition for empty moves), and at which
/// registered spawn point it lies.
/// </summary>
public class PresentSpawner : SingletonBehaviour<PresentSpawner>
{
    /// <summary>
    /// An entry may outlive its object, so the walks over this list test each point before using
    /// it.
    /// </summary>
    public List<BonusPresentSpawnPoint> _presentSpawnPoints = new();
    public BonusPresent? _promotionPresentPrefab;
    public BonusPresent? _purgePresentPrefab;
    public BonusPresent? _swapPresentPrefab;
    public BonusPresent? _healthPresentPrefab;
    public BonusPresent? _ammoPresentPrefab;
    public BonusPresent? _trapPresentPrefab;
    public BonusPresent? _xpPresentPrefab;
    /// <summary>
    /// The kind PresentTable leaves out of its first choices. It becomes null when a draw yields
    /// nothing, and SpawnPresentAtEndOfFloor leaves it as it was.
    /// </summary>
    public BonusPresent? _lastPresentPrefab;
    /// <summary>
    /// The door level already served; Update acts only on a higher one.
    /// </summary>
    public int _lastPromotionToSpawnPresentOn;
    /// <summary>
    /// Counts attempts, including those that place nothing. Update uses whether it is even or odd
    /// for the scrounger's extra present.
    /// </summary>
    public int _spawnPresentCount;
    public BonusPresentSpawnPoint? _lastSpawnPoint;
    public int _purgeOrSwapCount;
    /// <summary>
    /// Seconds of game time left before Update checks again; it starts at 0.5 and is set to 1
    /// between a scrounger's two presents.
    /// </summary>
    public float _spawnDelay = 0.5f;

    public void RegisterPresentSpawnPoint(BonusPresentSpawnPoint spawnPoint) => _presentSpawnPoints.Add(spawnPoint);

    /// <summary>Whether a door present is due at promotion door level <paramref name="doorLevel"/>.</summary>
    public static bool DoorLevelBringsPresent(int doorLevel) => doorLevel % 2 == 1 || (doorLevel > 8 && doorLevel % 3 == 1);

    protected override void Update()
    {
        if (_spawnDelay > 0f)
        {
            _spawnDelay -= Time.deltaTime;
            return;
        }
        int d = PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionDoorLevel : 0;
        float opened = Experience.HasInstance ? Experience.Instance.LastPromotionDoorOpenedTime : 0f;
        // Due levels are 1, 3, 5, 7, 9, 10, 11, 13, 15, 16 and so on. Level 0 is not due, so
        // nothing appears before the first door. The present also waits until 1.5 seconds after
        // the door opened.
        if (_lastPromotionToSpawnPresentOn < d && DoorLevelBringsPresent(d) && Time.time - opened > 1.5f)
        {
            // On an even count a scrounger's level is left unmarked, so it comes due again after
            // the delay. With a count of 4, the first present makes it 5, and the second pass
            // finds it odd and marks the level. The test must precede SpawnPresent, which raises
            // the count.
            if (PassiveManager.HasInstance && PassiveManager.Instance.IsAScrounger() && _spawnPresentCount % 2 == 0) _spawnDelay = 1f;
            else _lastPromotionToSpawnPresentOn = d;
            SpawnPresent(null, false);
        }
        if (Application.isEditor && Input.GetKeyDown(KeyCode.P)) SpawnPresent(null, false);
    }

    /// <summary>Spawns a present on that floor (or at the furthest suitable point without one).</summary>
    public void SpawnPresent(FloorHolder? floor, bool forceHealth)
    {
        Debug.Log("Spawn present " + _presentSpawnPoints.Count);
        _spawnPresentCount++;
        // The point is chosen before _lastSpawnPoint is overwritten, because both searches use the
        // old value to avoid the previous place.
        var point = floor != null ? GetSpawnPointOnFloor(floor) : GetFurthestSpawnPoint();
        if (point == null) return;
        // Without a given floor, the point's own floor decides which kinds PresentTable allows.
        if (floor == null) floor = point.FloorHolder;
        _lastSpawnPoint = point;
        // A forced health present skips the draw and its rule against repeats.
        var template = forceHealth ? _healthPresentPrefab : ChoosePresent(floor);
        _lastPresentPrefab = template;
        if (template == null)
        {
            Debug.Log("No present ?");
            return;
        }
        Create(template, point, floor);
    }

    /// <summary>A health or ammunition present at the end of a custom game's floor, when the heroes need one.</summary>
    public void SpawnPresentAtEndOfFloor(BonusPresentSpawnPoint? spawnPoint, int currentFloor)
    {
        _lastSpawnPoint = spawnPoint;
        _spawnPresentCount++;
        if (spawnPoint == null) return;
        BonusPresent? template = null;
        // Floors 3, 7, 11 and so on give health if a hero is hurt. If nobody is, they fall through
        // to the ammunition test like other floors above 0; floor 0 gives neither.
        if (currentFloor % 4 == 3 && Units(u => u.IsHeroHurt())) template = _healthPresentPrefab;
        else if (currentFloor > 0 && MoveManager.HasInstance && MoveManager.Instance.HasMissingAmmo()) template = _ammoPresentPrefab;
        if (template == null)
        {
            Debug.Log("Does not need ammo or health ?");
            return;
        }
        Create(template, spawnPoint, spawnPoint.FloorHolder);
    }

    /// <summary>A promotion present at that point (custom games that promote per floor).</summary>
    public void SpawnPromotionPresentForCustomGame(BonusPresentSpawnPoint? spawnPoint)
    {
        _lastSpawnPoint = spawnPoint;
        _spawnPresentCount++;
        // Recorded even if nothing can be placed, so the next draw leaves promotion out of its
        // first choices.
        _lastPresentPrefab = _promotionPresentPrefab;
        if (spawnPoint == null || _promotionPresentPrefab == null)
        {
            Debug.Log("No promotion present ?");
            return;
        }
        Create(_promotionPresentPrefab, spawnPoint, spawnPoint.FloorHolder);
    }

    private static BonusPresent Create(BonusPresent template, BonusPresentSpawnPoint point, FloorHolder? floor)
    {
        var position = point.transform.position.WithZ(0f);
        // Each present lies tilted by up to 30 degrees to either side.
        var present = Instantiate(template, position, Quaternion.Euler(0f, 0f, Random.Range(-30f, 30f)));
        present.SetFloor(floor);
        present.transform.localScale = new Vector3(0.75f, 0.75f, 0.75f);
        return present;
    }

    /// <summary>
    /// Answers false without a unit manager, so health presents then do not qualify as needed.
    /// </summary>
    private static bool Units(Func<UnitManager, bool> q) => UnitManager.HasInstance && q(UnitManager.Instance);

    /// <summary>The weighted draw of the present's kind for that floor (none when nothing qualifies).</summary>
    public BonusPresent? ChoosePresent(FloorHolder? floor)
    {
        var table = PresentTable(floor);
        float total = 0f;
        foreach (var (_, w) in table) total += w;
        // Also keeps the division by total below from dividing by zero.
        if (table.Count == 0 || total <= 0f) return null;
        // Walks the running sum of shares until it passes r. Weights 0.25, 0.5 and 1 total 1.75,
        // giving running sums of about 0.14, 0.43 and 1; r = 0.3 passes the first and picks the
        // second.
        float r = Random.value, sum = 0f;
        foreach (var (template, w) in table)
        {
            sum += w / total;
            if (r < sum) return template;
        }
        // Rounding can leave the final sum slightly below r, in which case the last entry is
        // taken.
        return table[^1].template;
    }

    /// <summary>The kinds and weights <see cref="ChoosePresent"/> draws from, in the order it walks them.</summary>
    public List<(BonusPresent template, float weight)> PresentTable(FloorHolder? floor)
    {
        var table = new List<(BonusPresent, float)>();
        // Kinds without a prefab are dropped here, so the table never holds a null template.
        void Add(BonusPresent? t, float w)
        {
            if (t != null) table.Add((t, w));
        }
        // An unknown floor counts as one that allows promotion presents.
        bool promotionFloor = floor == null || floor.CanSpawnPromotionPresents;
        if (promotionFloor && _lastPresentPrefab != _promotionPresentPrefab) Add(_promotionPresentPrefab, 0.25f);
        if (_lastPresentPrefab != _healthPresentPrefab)
        {
            // Only one of the two entries is added, and serious injury doubles the weight.
            if (Units(u => u.IsHeroSeriouslyHurt())) Add(_healthPresentPrefab, 0.5f);
            else if (Units(u => u.IsHeroHurt())) Add(_healthPresentPrefab, 0.25f);
        }
        // The heaviest of the first choices: against promotion alone it is drawn in 1 of 1.25, or
        // 80 percent.
        if (_lastPresentPrefab != _ammoPresentPrefab && MoveManager.HasInstance && MoveManager.Instance.HasMissingAmmo())
            Add(_ammoPresentPrefab, 1f);
        // Fallback for when no kind above qualified, for example after a promotion present with
        // healthy heroes and full ammunition. The last kind is not excluded here, so it can
        // repeat.
        if (table.Count == 0)
        {
            if (promotionFloor)
            {
                // With an elevator the weights 1.5, 0.75 and 0.25 give 60, 30 and 10 percent;
                // without one, experience gets 75 and promotion 25.
                if (floor != null && floor.Elevator != null) Add(_trapPresentPrefab, 1.5f);
                Add(_xpPresentPrefab, 0.75f);
                Add(_promotionPresentPrefab, 0.25f);
            }
            else Add(_healthPresentPrefab, 2f);
        }
        // Done last so that it covers both places that add promotion. If this empties the table,
        // ChoosePresent returns null.
        if (CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame is { promotionType: CustomGamePromotionType.Floor })
            table.RemoveAll(e => e.Item1 == _promotionPresentPrefab);
        return table;
    }

    /// <summary>The point on that floor furthest from the heroes, not the last one used; else the first registered.</summary>
    public BonusPresentSpawnPoint? GetSpawnPointOnFloor(FloorHolder floor)
    {
        var centre = HeroCentre();
        float y = floor.transform.position.y;
        BonusPresentSpawnPoint? best = null;
        // Starts below zero so that a point exactly at the heroes' centre can still be chosen; on
        // a tie the earlier point stays.
        float bestDistance = -1f;
        foreach (var point in floor.GetComponentsInChildren<BonusPresentSpawnPoint>())
        {
            if (point == _lastSpawnPoint) continue;
            float py = point.transform.position.y;
            // Accepts heights from 1 below the floor to just under its top: a floor at 4 with
            // height 4 takes points between 3 and 8, both ends excluded.
            if (!(py > y - 1f && py < y + floor.height)) continue;
            float d = FlatDistance(point.transform.position, centre);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = point;
            }
        }
        return best ?? FirstRegistered();
    }

    /// <summary>The registered point furthest from the heroes between them and the next elevator up, below the view's top.</summary>
    public BonusPresentSpawnPoint? GetFurthestSpawnPoint()
    {
        // Without an enabled level generator there is no point, and SpawnPresent then places
        // nothing.
        if (!LevelGenerator.HasInstance || !LevelGenerator.Instance.enabled) return null;
        var centre = HeroCentre();
        // Converts height to a floor number at 4 units per floor, so a centre at 9 is floor 2.
        int heroFloor = Mathf.FloorToInt(centre.y * 0.25f);
        var top = LevelGenerator.Instance.GetHighestFloorBeforeElevator(heroFloor);
        // The limit lies 0.25 under the top of that floor; if no such floor is found, there is no
        // limit.
        float ceiling = top != null ? top.BaseY + top.height - 0.25f : float.PositiveInfinity;
        float cameraY = Camera.main != null ? Camera.main.transform.position.y : centre.y;
        BonusPresentSpawnPoint? best = null;
        float bestDistance = -1f;
        foreach (var point in _presentSpawnPoints)
        {
            if (!point || point == _lastSpawnPoint) continue;
            float y = point.transform.position.y;
            // Rejects points above the limit, on a floor below the heroes, or 6.5 or more above
            // the camera. For heroes on floor 2, a point at 7.9 is floor 1 and drops out.
            if (y > ceiling || Mathf.FloorToInt(y * 0.25f) < heroFloor || y >= cameraY + 6.5f) continue;
            float d = FlatDistance(point.transform.position, centre);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = point;
            }
        }
        if (best != null) return best;
        Debug.Log("No spawn point");
        return FirstRegistered();
    }

    /// <summary>
    /// Last resort of both searches. It ignores distance and _lastSpawnPoint, so the previous place
    /// can be used again.
    /// </summary>
    private BonusPresentSpawnPoint? FirstRegistered()
    {
        foreach (var point in _presentSpawnPoints)
            if (point) return point;
        return null;
    }

    private static Vector3 HeroCentre() => UnitManager.HasInstance ? UnitManager.Instance.GetHeroCenter() : Vector3.zero;

    /// <summary>
    /// Leaves out z, so depth does not affect which point counts as furthest.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.x, a.y), new Vector2(b.x, b.y));
}
