/*
 * Runs a walkable menu in which the heroes' positions choose the game mode. Each pad collects the
 * heroes inside its trigger and, when unlocked and holding as many as there are players, registers
 * itself as the manager's currentMode. The manager watches for melee presses, asks that pad
 * whether it is still occupied, and loads the scene it returns. The manager also adds and removes
 * the second player, which changes the number the pads compare against. Decorations and key
 * prompts read this state each frame and do not change it.
 */
using System.Collections;

/// <summary>
/// The mode room: heroes walk onto mode pads; a second player joins or leaves with one key; when every hero stands
/// on an unlocked pad, a melee press wipes into the pad's scene.
/// </summary>
public class GameModeSceneManager : Behaviour
{
    public const string JoinWithKeyboardText = "Press X to join with Player 2";
    public const string JoinWithPadText = "Press Y to join with Player 2";

    public bool _hasSpawnedPlayer2;
    /// <summary>
    /// True while Player2Unjoin is running; a join press in that time is ignored.
    /// </summary>
    public bool _killPlayer2;
    public TextLabel? _joinText;
    public Engine.UI.RectTransform? _playerControls;
    public List<ModeSelect> modeSelects = new();
    public List<CharacterInput?> _input = new();
    public Gamepad? _inputDevice;
    public ModeSelect? currentMode;
    public EffectSoundBank? _joinSound, _useSound, _appearSound;
    public CharacterMovementState? _suicideMovement;
    /// <summary>Whether the heroes walk on the floor plane (the room's floor) instead of side-on.</summary>
    public bool _walkOnFloorPlane = true;

    protected override void Start()
    {
        RunStateFlow.ClearProgress();
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.gameObject.SetActive(false);
        var pm = PlayerManager.HasInstance ? PlayerManager.Instance : null;
        _input.Clear();
        if (pm != null && pm.players.Count > 0 && pm.players[0] != null) _input.Add(pm.players[0].GetComponent<CharacterInput>());
        var pads = Gamepad.all;
        // The second pad in the list belongs to the joining player; with fewer than two, only the
        // X key joins.
        if (pads.Count >= 2) _inputDevice = pads[1];
        // The room opens with one hero, so a second one already in the list is removed at once,
        // without the leaving animation.
        if (pm != null && pm.players.Count > 1) DestroyPlayer2();
        if (pads.Count < 2) SetJoinText(JoinWithKeyboardText);
        else
        {
            Debug.Log("Change Text");
            SetJoinText(JoinWithPadText);
        }
        Debug.Log("Number of gamepads " + pads.Count);
    }

    public void DestroyPlayer2()
    {
        if (!PlayerManager.HasInstance) return;
        var pm = PlayerManager.Instance;
        if (pm.players.Count > 1)
        {
            var second = pm.players[1];
            // Taken off the list before the object is destroyed, because Destroy acts only later
            // in the frame while pads compare against players.Count.
            pm.players.RemoveAt(1);
            if (second != null)
            {
                if (UnitManager.HasInstance) UnitManager.Instance.RemoveUnit(second);
                Destroy(second.gameObject);
            }
        }
        RunStateFlow.ClearProgress();
        pm.LoadPlayerNumber();
        if (_joinText != null) _joinText.gameObject.SetActive(true);
        _hasSpawnedPlayer2 = false;
    }

    protected override void Update()
    {
        bool join = Input.GetKeyDown(KeyCode.X) || (_inputDevice != null && _inputDevice.GetButtonDown(GamepadButton.Action4));
        if (join)
        {
            // One key toggles. A coroutine runs up to its first yield as soon as it is started, so
            // both flags are already set when the next frame tests them.
            if (!_hasSpawnedPlayer2) StartCoroutine(Player2Joined());
            else if (!_killPlayer2) StartCoroutine(Player2Unjoin());
        }

        // The second player's panel slides between y -1080 (hidden) and 0 (shown). At 1800 units
        // per second the whole way takes 0.6 seconds, and MoveTowards stops at the target without
        // overshooting.
        if (_playerControls != null)
        {
            var p = _playerControls.transform.localPosition;
            if (_hasSpawnedPlayer2 && p.y < 0f)
                _playerControls.transform.localPosition = Vector3.MoveTowards(p, Vector3.zero, 1800f * Time.deltaTime);
            else if (!_hasSpawnedPlayer2 && p.y > -1080f)
                _playerControls.transform.localPosition = Vector3.MoveTowards(p, new Vector3(0f, -1080f, 0f), 1800f * Time.deltaTime);
        }

        bool confirm = (_input.Count > 0 && _input[0] != null && _input[0]!.PressMelee())
            || (_input.Count > 1 && _input[1] != null && _input[1]!.PressMelee());
        // currentMode stays set after the heroes walk away, so the pad is asked whether it is
        // occupied now.
        if (confirm && currentMode != null && currentMode.IsTriggered()) Confirm();
    }

    private void Confirm()
    {
        _useSound.Play();
        if (_playerControls != null) _playerControls.gameObject.SetActive(false);
        // Without a wipe in the scene the next one is loaded directly. NextScene also stores the
        // choice and may show a loader, so each path calls it just once.
        if (!SceneFadeOutWipe.HasInstance)
        {
            SceneFlow.Load(currentMode!.NextScene());
            return;
        }
        var wipe = SceneFadeOutWipe.Instance;
        wipe.SetNextScene(currentMode!.NextScene());
        var pm = PlayerManager.HasInstance ? PlayerManager.Instance : null;
        wipe.FadeOut(pm != null && pm.players.Count > 0 && pm.players[0] != null ? pm.players[0].transform : null);
    }

    public IEnumerator Player2Joined()
    {
        // Set before the first yield, so that a further press is taken as leaving, not as a second
        // join.
        _hasSpawnedPlayer2 = true;
        _joinSound.Play();
        if (PlayerManager.HasInstance) PlayerManager.Instance.SecondPlayerGameModeSelect();
        if (_joinText != null) _joinText.gameObject.SetActive(false);
        // Looked up only after the PlayerManager call above, since the hero is expected in the
        // players list by then.
        var second = SecondHero();
        if (second != null)
        {
            while (_input.Count < 2) _input.Add(null);
            // Slot 1 is the second player's even if the first player's input was not found; the
            // list is padded with null to keep the places.
            _input[1] = second.GetComponent<CharacterInput>();
            if (_walkOnFloorPlane) second.SetXYWalking();
            second.GetComponent<Health>()?.SetMaxHealth(100f);
        }
        RunStateFlow.AddSecondPlayer(null);
        yield return new WaitForSeconds(0.2f);
        _appearSound.Play();
    }

    /// <summary>
    /// Plays the leaving movement, waits a second for it, then kills the hero. _hasSpawnedPlayer2
    /// stays true until the end, so the panel slides away only afterwards.
    /// </summary>
    public IEnumerator Player2Unjoin()
    {
        _killPlayer2 = true;
        var second = SecondHero();
        if (second != null && _suicideMovement != null) second.PlayMovementState(_suicideMovement, false, -1);
        yield return new WaitForSeconds(1f);
        // Fetched again because the hero may have gone during the wait.
        second = SecondHero();
        if (second != null)
        {
            // Needs no checks of its own: a non-null second hero means the manager exists and its
            // list holds at least two entries.
            var first = PlayerManager.Instance.players[0];
            // 200 damage is twice the maximum health of 100 set on joining.
            second.GetComponent<Health>()?.TakeDamage(new Damage(first, 200f, DamageType.OutOfBounds));
        }
        RunStateFlow.ClearProgress();
        if (PlayerManager.HasInstance) PlayerManager.Instance.LoadPlayerNumber();
        if (_input.Count > 1) _input.RemoveAt(1);
        if (_joinText != null) _joinText.gameObject.SetActive(true);
        _hasSpawnedPlayer2 = false;
        _killPlayer2 = false;
    }

    private static CharacterMovement? SecondHero()
    {
        if (!PlayerManager.HasInstance) return null;
        var players = PlayerManager.Instance.players;
        return players.Count > 1 && players[1] != null ? players[1].GetComponent<CharacterMovement>() : null;
    }

    private void SetJoinText(string text)
    {
        if (_joinText != null) _joinText.text = text;
    }
}

/// <summary>
/// One mode pad of the mode room. Its object's name is the scene whose completions it counts (stars); its first
/// completion unlocks the next pad. Standing on it with every hero and pressing melee takes the pad's scene.
/// </summary>
public class ModeSelect : Behaviour
{
    /// <summary>
    /// The pad that opens once this one has a completion; Start does the unlocking.
    /// </summary>
    public ModeSelect? _OnLockNext;
    public GameObject? _Stick;
    public List<GameObject> _Star = new();
    public GameObject? _Loader;
    public List<Renderer> _lightRenders = new();
    public List<Material?> _lightMaterials = new();
    public List<GameObject?> _headingObjects = new();
    public GameObject? _useText;
    public List<SceneReference> _nextScene = new();
    /// <summary>
    /// Heroes now inside the trigger. ModeTrigger reads this list as well, to switch the
    /// decoration.
    /// </summary>
    public List<CharacterMovement> _charactersTryingToCollect = new();
    public GameModeSceneManager? _gameModeManager;
    public bool _isLocked;
    public GameObject? Lock;
    public bool _isStartUpMode;

    public bool IsLocked => _isLocked;

    protected override void Start()
    {
        // The key is built from the object's name, so renaming the pad makes it lose its count.
        int once = PlayerPrefs.GetInt(name + FlowKeys.OnceSuffix, 0);
        Debug.Log(name + " once " + once);
        foreach (var star in _Star)
            if (star != null) star.SetActive(false);
        if (once == 1)
        {
            if (_Star.Count > 0 && _Star[0] != null) _Star[0].SetActive(true);
            // With exactly one completion the second star is drawn by chance, about half the time,
            // anew at each Start. From two completions on both show.
            if (_Star.Count > 1 && _Star[1] != null) _Star[1].SetActive(Random.value < 0.5f);
        }
        else if (once >= 2)
        {
            for (int i = 0; i < 2 && i < _Star.Count; i++)
                if (_Star[i] != null) _Star[i]!.SetActive(true);
        }
        if (once >= 1 && _OnLockNext != null)
        {
            // Works in either order of Start: if the next pad has already started, its Lock object
            // is hidden here; if not, its own Start reads the cleared flag.
            _OnLockNext._isLocked = false;
            if (_OnLockNext.Lock != null) _OnLockNext.Lock.SetActive(false);
        }
        if (_lightRenders.Count == 0) _lightRenders.AddRange(GetComponentsInChildren<SpriteRenderer>(true));
        _gameModeManager ??= FindObjectOfType<GameModeSceneManager>();
        // The pad may already be in the manager's list, so it is added only when missing.
        if (_gameModeManager != null && !_gameModeManager.modeSelects.Contains(this)) _gameModeManager.modeSelects.Add(this);
        // For such a pad the unlock rule replaces whatever value the flag held until now.
        if (_isStartUpMode) _isLocked = !CareerUnlocks.CustomGameRuleUnlocks();
        if (Lock != null) Lock.SetActive(_isLocked);
        // Moves the stick to the pad chosen last time, along x only; its height and depth stay.
        if (_Stick != null && PlayerPrefs.GetString(FlowKeys.LastMode, "") == name)
            _Stick.transform.position = _Stick.transform.position.WithX(transform.position.x);
        // Called for its effect on headings, prompt and lights; the answer is not used.
        IsTriggered();
    }

    protected override void Update()
    {
        // A hero who dies or is destroyed on the pad may never send a trigger exit, so such
        // entries are dropped before the count is compared.
        _charactersTryingToCollect.RemoveAll(c => c == null || !c.Health.IsAlive);
        // The test for more than zero matters when the players list is empty, as 0 would then
        // equal 0.
        if (_charactersTryingToCollect.Count > 0 && _charactersTryingToCollect.Count == LivingHeroes() && !_isLocked
            && _gameModeManager != null)
            AddCurrentMode();
        IsTriggered();
    }

    public void AddCurrentMode()
    {
        if (_gameModeManager != null) _gameModeManager.currentMode = this;
    }

    /// <summary>Updates the headings and the prompt; answers whether any character stands on the pad.</summary>
    public bool IsTriggered()
    {
        if (_charactersTryingToCollect.Count == 0)
        {
            // Heading indexes: 0 unlocked and empty, 1 unlocked and occupied, 2 locked and empty,
            // 3 locked and occupied.
            ShowHeading(_isLocked ? 2 : 0);
            if (_isLocked && _useText != null) _useText.SetActive(false);
            if (!_isLocked)
            {
                if (_useText != null) _useText.SetActive(false);
                var idle = _lightMaterials.Count > 0 ? _lightMaterials[0] : null;
                if (idle != null)
                    foreach (var r in _lightRenders)
                        if (r != null) r.sharedMaterial = idle;
            }
            return false;
        }
        ShowHeading(_isLocked ? 3 : 1);
        if (_isLocked && _useText != null) _useText.SetActive(false);
        // The prompt needs every player on the pad, while the return value needs just one: with
        // one of two heroes here, the prompt is hidden and the answer is still true.
        if (!_isLocked && _useText != null) _useText.SetActive(_charactersTryingToCollect.Count == LivingHeroes());
        return true;
    }

    /// <summary>Remembers the choice and gives the scene to load for the number of heroes.</summary>
    public SceneReference? NextScene()
    {
        PlayerPrefs.SetString(FlowKeys.LastMode, name);
        // Two players get scene 1 only if there is one; otherwise scene 0 is used and the loader
        // is shown. An empty list gives null.
        if (_nextScene.Count < 2 || LivingHeroes() < 2)
        {
            if (_Loader != null) _Loader.SetActive(true);
            return _nextScene.Count > 0 ? _nextScene[0] : null;
        }
        return _nextScene[1];
    }

    private void ShowHeading(int index)
    {
        for (int i = 0; i < _headingObjects.Count; i++)
            if (_headingObjects[i] != null) _headingObjects[i]!.SetActive(i == index);
    }

    /// <summary>
    /// Counts the entries of the players list without looking at their health; without a manager
    /// the answer is 1.
    /// </summary>
    private static int LivingHeroes() => PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;

    private void OnTriggerEnter(Collider other)
    {
        // Started by name, so renaming that coroutine would not show up as a compile error here.
        if (ButtonFlashing.HasInstance) ButtonFlashing.Instance.StartCoroutine("BlinkPress");
        var character = other.GetComponentInParent<CharacterMovement>();
        // A hero can have several colliders; the Contains test keeps each hero to one entry, or
        // the comparison with the player count would be wrong.
        if (character != null && character.IsHero && !_charactersTryingToCollect.Contains(character)) _charactersTryingToCollect.Add(character);
    }

    private void OnTriggerExit(Collider other)
    {
        if (ButtonFlashing.HasInstance) ButtonFlashing.Instance.Reset();
        var character = other.GetComponentInParent<CharacterMovement>();
        if (character != null) _charactersTryingToCollect.Remove(character);
    }
}

/// <summary>A pad's decoration: switches on and turns while someone stands on an unlocked pad.</summary>
public class ModeTrigger : Behaviour
{
    /// <summary>
    /// Independent switches: a pad part can change its objects, turn, or do both.
    /// </summary>
    public bool canSwitchOn, canRotate;
    public ModeSelect? modeSelect;
    public List<GameObject?> _onOffObjects = new();
    public Transform? _rotationObject;
    public float rotationSpeed = 1f;

    protected override void Start()
    {
        modeSelect ??= GetComponentInParent<ModeSelect>();
        if (canSwitchOn) Switch(false);
    }

    protected override void Update()
    {
        // One hero is enough here; the pad does not have to be full.
        if (modeSelect != null && modeSelect._charactersTryingToCollect.Count > 0 && !modeSelect.IsLocked)
        {
            if (canSwitchOn) Switch(true);
            // At a rotationSpeed of 1 this is 60 degrees per second, a full turn in 6 seconds,
            // whatever the frame rate.
            if (canRotate && _rotationObject != null) _rotationObject.Rotate(0f, 60f * rotationSpeed * Time.deltaTime, 0f, Space.Self);
        }
        else if (canSwitchOn) Switch(false);
    }

    private void Switch(bool on)
    {
        // Entry 0 is the look when off and entry 1 the look when on, so one of them shows at a
        // time.
        if (_onOffObjects.Count > 0 && _onOffObjects[0] != null) _onOffObjects[0]!.SetActive(!on);
        if (_onOffObjects.Count > 1 && _onOffObjects[1] != null) _onOffObjects[1]!.SetActive(on);
    }
}

/// <summary>
/// A prompt that names the keys for the number of players: one player has the whole keyboard, two share it (the
/// first player's half and the second's confirm with different keys).
/// </summary>
public class PlayerCountText : Behaviour
{
    public string onePlayer = "", twoPlayers = "";
    public Engine.UI.Text? label;
    public TextLabel? worldLabel;

    protected override void Start() => Refresh();
    /// <summary>
    /// Repeated each frame because the second player can join or leave while the prompt is showing.
    /// </summary>
    protected override void Update() => Refresh();

    public void Refresh()
    {
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : RunStateFlow.NumPlayers;
        string text = players > 1 ? twoPlayers : onePlayer;
        // Written only when different, so an unchanged prompt is not assigned again each frame.
        if (label != null && label.text != text) label.text = text;
        if (worldLabel != null && worldLabel.text != text) worldLabel.text = text;
    }
}
