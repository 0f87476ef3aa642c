using System.Collections;

/// <summary>
/// The owner of the hero units and of the player count. Every hero registers itself when it is created. In a
/// building scene the manager creates player 2's hero when the run holds two players, puts the in-run screen into
/// the scene and gives every hero its move list, damage-number colour, archetype, move cards and perks. A hero who
/// dies while the other lives leaves <see cref="players"/>; the next elevator ride brings that player back. In the
/// mode room it creates and counts a joining player 2.
/// </summary>
public class PlayerManager : SingletonBehaviour<PlayerManager>
{
    /// <summary>The number of players taking part (1 or 2); a death does not lower it.</summary>
    public int totalPlayers = 1;
    /// <summary>Set on the mode room's manager: heroes keep their health, a joining player 2 reads the keyboard's second half.</summary>
    public bool isGameModeScreen;

    /// <summary>The living heroes of the scene, in the order they registered.</summary>
    public List<Unit> players = new();

    /// <summary>The player number of the hero removed last; a revived hero takes it. -1 before any death.</summary>
    public int deadPlayerNumber = -1;

    /// <summary>The hero template, instantiated for player 2 and for a revived hero.</summary>
    public GameObject? heroPrefab;
    /// <summary>Player 2's body, tie and weapon materials, in this order.</summary>
    public Material?[] _player2Materials = new Material?[3];
    /// <summary>The damage-number colour per player number.</summary>
    public Color[] _playersDamageColors = { new(0.55f, 0.8f, 1f, 1f), new(1f, 0.6f, 0.45f, 1f) };
    /// <summary>The in-run screen (the pause screen): [0] for one player, [1] for two. A template is instantiated; a
    /// screen the scene already holds (the building's screens step builds it in place) is used as it is.</summary>
    public GameObject?[] playerUI = new GameObject?[2];
    /// <summary>Where player 2's hero is created: the world origin, or in a building the origin at the height of its
    /// lowest floor (set by the building's career step), beside player 1.</summary>
    public Vector3 secondPlayerStart = Vector3.zero;
    /// <summary>Development: start with a second player when the game runs as the editor (--dev).</summary>
    public bool test2Players;
    /// <summary>Development: the second player's archetype for <see cref="test2Players"/>.</summary>
    public OfficeArchitype? secondPlayerStartingArchetype;
    /// <summary>Whether the manager's start sets up the heroes of the scene (a building scene); the mode room and
    /// the title only count their players.</summary>
    public bool setUpPlayersOnStart = true;

    /// <summary>A building scene's manager: a hero whose run gives it no moves starts with punches and a kick.</summary>
    public bool dealStarterMovesWhenEmpty;

    /// <summary>The in-run screen the set-up put into the scene.</summary>
    public GameObject? PlayerUIInstance { get; private set; }

    public void RegisterPlayerUnit(Unit unit)
    {
        if (!players.Contains(unit)) players.Add(unit);
        Debug.Log("Register player " + unit + " players count " + players.Count);
    }

    protected override void Start()
    {
        if (!setUpPlayersOnStart) return;
        SetUpPlayers();
        if (PassiveManager.HasInstance) PassiveManager.Instance.CalculateHeroMaxHealth();
    }

    /// <summary>The scene's set-up of the heroes; every hero placed in the scene has registered by then.</summary>
    public void SetUpPlayers()
    {
        if (Application.isEditor && test2Players && GameProgressManager.HasInstance)
        {
            GameProgressManager.Instance.AddSecondPlayer(secondPlayerStartingArchetype);
            // a custom game's run is rebuilt from its file, now for two
            if (CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame is { } game) GameProgressManager.Instance.InitProgress(game);
        }
        if (RunPlayerCount() == 2 && players.Count < 2) AddSecondPlayer();
        // a scene without heroes (a bare test scene) keeps the count it was given
        if (players.Count > 0) totalPlayers = players.Count;
        SetUpUI();
        for (int i = 0; i < players.Count; i++)
        {
            var unit = players[i];
            if (unit == null) continue;
            int number = PlayerNumberOf(unit);
            var movement = unit.GetComponent<CharacterMovement>();
            if (movement != null && MoveManager.HasInstance)
            {
                var list = MoveManager.Instance.GetMoveListAndAssignHero(unit, number);
                if (list.MovesCount == 0 && dealStarterMovesWhenEmpty) DealStarterMoves(list, number);
                movement.AssignMoveList(list);
            }
            if (unit.GetComponent<CharacterColors>() is { } colours) colours.damageNumberColor = DamageColour(number);
            var archetype = GameProgressManager.GetPlayerData(i)?.architype;
            if (movement != null && archetype != null) movement.SetupArchitype(archetype);
            if (MoveUIManager.HasInstance) MoveUIManager.Instance.AddMoveUIDictionary(i);
            if (PassiveManager.HasInstance) PassiveManager.Instance.AddPassiveDictionary(i);
            if (MoveUIManager.HasInstance && MoveManager.HasInstance) MoveUIManager.Instance.AddMovesLists(MoveManager.Instance.moveLists, i);
        }
    }

    /// <summary>Creates player 2's hero at <see cref="secondPlayerStart"/> (a dummy reader of the keyboard's second half in the mode room).</summary>
    public CharacterMovement? AddSecondPlayer()
    {
        var template = HeroTemplate();
        if (template == null)
        {
            Debug.LogError("No hero template to create player 2 from", this);
            return null;
        }
        // the reader's number is set before the hero wakes: the controller copies it before its first frame
        var hero = Instantiate(template, secondPlayerStart, transform.rotation);
        hero.SetActive(false);
        hero.name = "Hero 2";
        var input = hero.GetComponent<PlayerInput>();
        if (input != null)
        {
            if (isGameModeScreen)
            {
                input.isDummy = true;
                input._playerNumber = 0;
            }
            else input._playerNumber = 1;
        }
        GivePlayer2Looks(hero);
        hero.SetActive(true);
        var movement = hero.GetComponent<CharacterMovement>();
        if (movement != null) movement.PlayIdleState();
        if (!isGameModeScreen && !CustomGameManager.HasInstance && LevelGenerator.HasInstance) LevelGenerator.Instance.TwoPlayerIntroFloor();
        return movement;
    }

    /// <summary>
    /// A run whose archetypes start with no moves (their moves are dealt at random by the shop's deal) would leave
    /// the hero unable to fight: until something deals moves, the hero starts with punches and a kick.
    /// </summary>
    private static void DealStarterMoves(MoveListObject list, int playerNumber)
    {
        foreach (var move in PlayerHeroTemplate.StarterMoves().moves)
            if (move.characterMovementState != null) list.AddMove(move.characterMovementState);
        Debug.Log("No starting moves for player " + playerNumber + ": punches and a kick");
    }

    /// <summary>Puts the one-player or the two-player in-run screen into the scene.</summary>
    public void SetUpUI()
    {
        GameObject? template;
        if (totalPlayers > 1) template = playerUI.Length > 1 ? playerUI[1] : null;
        else
        {
            Debug.Log("SetUpUI");
            template = playerUI.Length > 0 ? playerUI[0] : null;
        }
        if (template == null) return;
        PlayerUIInstance = template.scene.isLoaded ? template : Instantiate(template);
    }

    /// <summary>A dead hero leaves the list; its number is kept for its revival.</summary>
    public void RemovePlayer(Unit deadPlayerUnit)
    {
        players.Remove(deadPlayerUnit);
        deadPlayerNumber = CombatPlayers.NumberOf(deadPlayerUnit.PlayerInput);
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.HidePlayerMoveUI(deadPlayerNumber);
    }

    /// <summary>
    /// Brings the dead player back at the floor's elevator. The hero is created inside the call that starts the
    /// routine, so it is already the last entry of <see cref="players"/> when the caller goes on.
    /// </summary>
    public IEnumerator SpawnPlayer(FloorHolder floor)
    {
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ShowPlayerMoveUI(deadPlayerNumber);
        if (players.Count < totalPlayers)
        {
            var template = HeroTemplate();
            if (template != null)
            {
                var at = (floor.Elevator != null ? floor.Elevator.transform.position : floor.transform.position).WithZ(3.25f);
                var hero = Instantiate(template, at, transform.rotation);
                hero.SetActive(false);
                hero.name = "Hero " + (deadPlayerNumber + 1);
                if (hero.GetComponent<PlayerInput>() is { } input) input._playerNumber = Mathf.Max(0, deadPlayerNumber);
                if (deadPlayerNumber == 1) GivePlayer2Looks(hero);
                hero.SetActive(true);
                var unit = hero.GetComponent<Unit>();
                if (unit != null) SetUpRevivedPlayer(unit);
                if (hero.GetComponent<CharacterColors>() is { } colours) colours.damageNumberColor = DamageColour(deadPlayerNumber);
                if (hero.GetComponent<CharacterMovement>() is { } movement) movement.PlayIdleState();
            }
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>Gives a newly created hero the identity of the dead player: number, move list, perks, ammo, cards, health bar.</summary>
    public void SetUpRevivedPlayer(Unit playerUnit)
    {
        int number = Mathf.Max(0, deadPlayerNumber);
        if (playerUnit.GetComponent<PlayerInput>() is { } input) input._playerNumber = number;
        if (MoveManager.HasInstance && playerUnit.GetComponent<CharacterMovement>() is { } movement)
            movement.AssignMoveList(MoveManager.Instance.GetMoveListAndAssignHero(playerUnit, number));
        if (PassiveManager.HasInstance) PassiveManager.Instance.ApplyStartingPassives(number);
        if (MoveManager.HasInstance) MoveManager.Instance.ReloadAmmo(number);
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
        if (playerUnit.GetComponent<Health>() is { } health && HealthBar.Active != null)
            HealthBar.Active.UpdateHealthBar(health.CurrentHealth, health.maxHealth, number);
    }

    /// <summary>The player count of the run state.</summary>
    public void LoadPlayerNumber() => totalPlayers = Mathf.Max(1, RunPlayerCount());

    /// <summary>The mode room: a second player joins and drops in from above, facing the other way.</summary>
    public void SecondPlayerGameModeSelect()
    {
        totalPlayers += 1;
        AddSecondPlayer();
        if (players.Count > 1 && players[1] != null && players[1].GetComponent<CharacterPhysics>() is { } body)
            StartCoroutine(DropIn(body));
    }

    /// <summary>
    /// Player 2 drops in at (0, 10, 0) facing the other way. The ragdoll is moved once its bodies are in the physics
    /// world (a teleport in the frame of its creation leaves the joints behind and throws it apart when it lands).
    /// </summary>
    private IEnumerator DropIn(CharacterPhysics body)
    {
        yield return new WaitForFixedUpdate();
        if (body == null) yield break;
        // joining is no fall: the landing hurts nobody
        if (body.GetComponent<Health>() is { } health) health.SetInvulnerable(Mathf.Max(health._invulnerabilityTime, 2.5f));
        body.TeleportToPosition(Quaternion.identity, new Vector3(0f, 10f, 0f), false);
        body.GetComponent<CharacterMovement>()?.ForceFacingDirection(-1);
    }

    private GameObject? HeroTemplate() => heroPrefab != null ? heroPrefab : Resources.Load<GameObject>(PlayerHeroTemplate.Path);

    private Color DamageColour(int playerNumber) =>
        playerNumber >= 0 && playerNumber < _playersDamageColors.Length ? _playersDamageColors[playerNumber] : Color.white;

    private void GivePlayer2Looks(GameObject hero)
    {
        if (hero.GetComponent<CharacterColors>() is not { } colours) return;
        if (_player2Materials.Length > 0 && _player2Materials[0] != null) colours._heroMaterial = _player2Materials[0];
        if (_player2Materials.Length > 1 && _player2Materials[1] != null) colours._heroTieMaterial = _player2Materials[1];
        if (_player2Materials.Length > 2 && _player2Materials[2] != null) colours._heroWeaponMaterial = _player2Materials[2];
    }

    private static int PlayerNumberOf(Unit unit) => CombatPlayers.NumberOf(unit.GetComponent<PlayerInput>());

    private static int RunPlayerCount() => GameProgressManager.HasGameState ? GameProgressManager.gameState.NumPlayers : 1;
}
