using Engine.UI;

/// <summary>One player's part of the run state: moves with their ammo, perks, health, archetype, list position.</summary>
[Serializable]
public class GameStatePlayerData
{
    public const float DefaultHealth = 12f;

    public List<CharacterMovementState> movesList = new();
    /// <summary>Ammo of each move, parallel to <see cref="movesList"/>.</summary>
    public List<int> movesAmmoList = new();
    public List<PassiveCards> passivesList = new();
    public float heroHealth = DefaultHealth;
    public float heroMaxHealth = DefaultHealth;
    public OfficeArchitype? architype;
    /// <summary>The hero's position in its move list: the next move it plays.</summary>
    public int comboCount;

    /// <summary>A record that starts the player on the archetype: its moves at full ammo, its perks and health.</summary>
    public static GameStatePlayerData FromArchitype(OfficeArchitype? architype)
    {
        var data = new GameStatePlayerData();
        if (architype == null) return data;
        data.architype = architype;
        foreach (var move in architype.startingMoves)
        {
            data.movesList.Add(move);
            data.movesAmmoList.Add(move != null ? move.maxAmmo : 0);
        }
        data.passivesList.AddRange(architype.startingPassives);
        data.heroHealth = data.heroMaxHealth = architype.startingHealth;
        return data;
    }
}

/// <summary>The run state carried from scene to scene: the players, their records, promotion and experience.</summary>
[Serializable]
public class GameState
{
    public bool isCustomGame;
    /// <summary>One record per player; the position is the player number.</summary>
    public List<GameStatePlayerData> playerList = new() { new GameStatePlayerData() };
    public int promotionLevel;
    public int promotionDoorLevel;
    public int xpPoints;
    public int maxXPPoints = 20;

    public int NumPlayers => playerList.Count;
}

/// <summary>
/// Keeps the run state in one static slot that outlives every scene load. Each scene's manager rebuilds it from
/// the players' archetypes when it is created (a custom game's state is left alone), and the scene-ending code
/// copies the scene's live moves, perks, health, promotion and experience back into it.
/// </summary>
public class GameProgressManager : SingletonBehaviour<GameProgressManager>
{
    private static GameState? _gameState;

    static GameProgressManager()
    {
        EngineLoop.ResetState += () => _gameState = null;
    }

    /// <summary>Shows the run state in the editor's overlay.</summary>
    public bool debugGameState;
    /// <summary>Not read by the game; kept for the scene data.</summary>
    public List<CharacterMovementState> startingMoves = new();
    /// <summary>Player 1's archetype when none was chosen, and every player's in a custom game.</summary>
    public OfficeArchitype? startingArchitype;
    /// <summary>Player 2's archetype when none was chosen.</summary>
    public OfficeArchitype? secondPlayerStartingArchitype;
    /// <summary>Every move a custom game may name.</summary>
    public List<CharacterMovementState> _allMoves = new();
    /// <summary>Every perk a custom game may name.</summary>
    public List<PassiveCards> _allPassives = new();

    private Action? _overlay;

    /// <summary>The run state, or none before the first build.</summary>
    public static GameState? CurrentGameState => _gameState;

    public static bool HasGameState => _gameState != null;

    /// <summary>The run state, made (one default record) when there is none yet.</summary>
    public static GameState gameState
    {
        get => _gameState ??= new GameState();
        set => _gameState = value;
    }

    /// <summary>The run-state record of a player, or none.</summary>
    public static GameStatePlayerData? GetPlayerData(int playerNumber)
    {
        if (_gameState == null || playerNumber < 0 || playerNumber >= _gameState.playerList.Count) return null;
        return _gameState.playerList[playerNumber];
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        // the run's moves are dealt at random on top of an empty starting list
        if (startingArchitype != null) startingArchitype.startingMoves.Clear();
        if (_gameState != null && _gameState.isCustomGame) return;

        var architypes = new List<OfficeArchitype?>();
        if (_gameState == null || _gameState.playerList.Count == 0 || _gameState.playerList[0].architype == null)
        {
            if (startingArchitype == null) Debug.LogError("No starting architype set");
            architypes.Add(startingArchitype);
            if (_gameState != null && _gameState.playerList.Count == 2) architypes.Add(secondPlayerStartingArchitype);
        }
        else
        {
            foreach (var record in _gameState.playerList) architypes.Add(record.architype);
        }
        InitProgress(architypes);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Application.isEditor) return;
        _overlay ??= DrawOverlay;
        GUI.onGUI += _overlay;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_overlay != null) GUI.onGUI -= _overlay;
    }

    /// <summary>A new run state: not custom, one default record.</summary>
    public void ClearProgress() => _gameState = new GameState();

    /// <summary>Appends player 2's record, started on the archetype (none gives the default record).</summary>
    public void AddSecondPlayer(OfficeArchitype? architype)
    {
        if (_gameState == null || _gameState.playerList.Count >= 2)
        {
            Debug.LogWarning("There are already 2 players, no need to set up another");
            return;
        }
        _gameState.playerList.Add(GameStatePlayerData.FromArchitype(architype));
    }

    public void SaveArchitype(int playerIndex, OfficeArchitype? architype) => gameState.playerList[playerIndex].architype = architype;

    public void ClearArchetypes()
    {
        if (_gameState == null) return;
        foreach (var record in _gameState.playerList) record.architype = null;
    }

    private void InitProgress(List<OfficeArchitype?> architypes)
    {
        var state = new GameState();
        state.playerList.Clear();
        foreach (var a in architypes) state.playerList.Add(GameStatePlayerData.FromArchitype(a));
        _gameState = state;
    }

    /// <summary>Replaces the run state with the custom game's, for as many players as play now.</summary>
    public void InitProgress(CustomGameData customGameData) =>
        InitProgress(customGameData.playerMoves, customGameData.playerPassives);

    /// <summary>
    /// Replaces the run state with a custom game's: every player (as many as now) plays the starting archetype
    /// with the named moves and perks in order, found by asset name regardless of letter case.
    /// </summary>
    public void InitProgress(IReadOnlyList<string> playerMoves, IReadOnlyList<string> playerPassives)
    {
        int players = gameState.NumPlayers;
        var state = new GameState { isCustomGame = true };
        state.playerList.Clear();
        for (int i = 0; i < players; i++) state.playerList.Add(new GameStatePlayerData { architype = startingArchitype });
        _gameState = state;

        foreach (var moveName in playerMoves)
        {
            var move = FindByName(_allMoves, moveName);
            if (move == null)
            {
                Debug.LogError("No move with name " + moveName + " found");
                continue;
            }
            foreach (var record in state.playerList)
            {
                record.movesList.Add(move);
                record.movesAmmoList.Add(move.maxAmmo);
            }
        }
        foreach (var passiveName in playerPassives)
        {
            var passive = FindByName(_allPassives, passiveName);
            if (passive == null)
            {
                Debug.LogError("No passive with name " + passiveName + " found");
                continue;
            }
            foreach (var record in state.playerList) record.passivesList.Add(passive);
        }

        float health = startingArchitype != null ? startingArchitype.startingHealth : GameStatePlayerData.DefaultHealth;
        foreach (var record in state.playerList) record.heroHealth = record.heroMaxHealth = health;
    }

    private static T? FindByName<T>(List<T> assets, string name) where T : DataAsset
    {
        string wanted = (name ?? "").ToLowerInvariant();
        foreach (var asset in assets)
            if (asset != null && asset.name.ToLowerInvariant() == wanted) return asset;
        return null;
    }

    /// <summary>Copies the scene's live moves, ammo, perks, health, list positions, promotion and experience.</summary>
    public void SaveProgress()
    {
        var state = gameState;
        if (PlayerManager.HasInstance)
        {
            foreach (var unit in PlayerManager.Instance.players)
            {
                if (unit == null) continue;
                Debug.Log("Has called save progress");
                int number = unit.PlayerInput ? unit.PlayerInput!._playerNumber : 0;
                Debug.Log("Has gotten player number: " + number);
                if (number < 0 || number >= state.playerList.Count) continue;
                var data = state.playerList[number];
                Debug.Log("player Data is not null");
                data.movesList.Clear();
                data.movesAmmoList.Clear();
                data.passivesList.Clear();

                if (MoveManager.HasInstance && number < MoveManager.Instance.moveLists.Count)
                {
                    foreach (var slot in MoveManager.Instance.GetMoveList(number).moves)
                    {
                        if (slot.characterMovementState == null) continue;
                        data.movesList.Add(slot.characterMovementState);
                        data.movesAmmoList.Add(slot.currentAmmo);
                    }
                }

                if (PassiveManager.HasInstance && PassiveManager.Instance.activePassiveDictionary.TryGetValue(number, out var perks))
                    foreach (var perk in perks)
                        if (perk != null) data.passivesList.Add(perk);

                var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero(number) : null;
                if (hero != null)
                {
                    Debug.Log("hero is not null");
                    if (hero.Health)
                    {
                        data.heroHealth = hero.Health!.CurrentHealth;
                        data.heroMaxHealth = hero.Health!.maxHealth;
                    }
                    if (hero.Movement) data.comboCount = hero.Movement!.MoveIndex;
                }
            }
        }

        if (PlayerPromotion.HasInstance)
        {
            state.promotionLevel = PlayerPromotion.Instance.promotionLevel;
            state.promotionDoorLevel = PlayerPromotion.Instance.promotionDoorLevel;
        }
        if (Experience.HasInstance)
        {
            state.xpPoints = Experience.Instance.xpPoints;
            state.maxXPPoints = Experience.Instance.maxXPPoints;
        }
        Debug.Log("Has saved progress");
    }

    /// <summary>The overlay's text: the state's flags and numbers and each player's archetype.</summary>
    public static string DescribeGameState(GameState state)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("CURRENT GAME STATE INFO:");
        sb.Append("\nCustom Game? ").Append(state.isCustomGame ? "True" : "False");
        sb.Append("\nPromotion Level: ").Append(state.promotionLevel);
        sb.Append("\nPromotion Door Level: ").Append(state.promotionDoorLevel);
        sb.Append("\nXP Points: ").Append(state.xpPoints);
        sb.Append("\nMax XP Points: ").Append(state.maxXPPoints);
        sb.Append("\n\nPLAYERS:");
        for (int i = 0; i < state.playerList.Count; i++)
        {
            var a = state.playerList[i].architype;
            sb.Append("\nPlayer ").Append(i).Append(" - Architype: ").Append(a != null ? a.name : "Null");
        }
        return sb.ToString();
    }

    private void DrawOverlay()
    {
        if (!debugGameState || _gameState == null) return;
        GUI.Label(new Rect(10, 10, 600, 300), DescribeGameState(_gameState));
    }
}
