/// <summary>The archetypes' body proportions: reshaping the ragdoll for a hero's archetype, and the big head.</summary>
public partial class CharacterMovement
{
    public const string BigHeadPerkName = "Big Head";
    private static readonly Vector3 BigHeadAnchor = new(0f, 0.12f, 0f);

    /// <summary>
    /// Reshapes the ragdoll for the archetype, gives it the big head when it starts with that perk, and sets the
    /// hero's health from the archetype and from the run state. Called once per hero when the players are set up.
    /// </summary>
    public void SetupArchitype(OfficeArchitype architype)
    {
        Debug.Log("SetupArchitype" + architype);
        Reshape(architype);
        var first = architype.startingPassives.Count > 0 ? architype.startingPassives[0] : null;
        if (first != null && first.name == BigHeadPerkName) MakeHeadBig();
        Debug.Log("Setup architype " + architype.name);

        if (!_health) _health = GetComponent<Health>();
        if (!_health) return;
        bool gameModeScreen = PlayerManager.HasInstance && PlayerManager.Instance.isGameModeScreen;
        if (!gameModeScreen) _health!.maxHealth = architype.startingHealth;
        var saved = GameProgressManager.GetPlayerData(_playerNumber);
        if (saved != null) _health!.SetCurrentHealth(saved.heroHealth);
    }

    private static bool Is(OfficeArchitype architype, string assetName) =>
        architype.name == assetName && OfficeArchitype.Find(assetName) == architype;

    private void Reshape(OfficeArchitype a)
    {
        if (Is(a, "Ego Maniac"))
        {
            Scale(_head, 1.2f);
            var joint = JointOf(_head);
            if (joint)
            {
                joint!.anchor = HeadAnchorFor(joint);
                MoveConnectedAnchor(joint, new Vector3(0f, -0.09f, 0f));
            }
        }
        else if (Is(a, "Weeb"))
        {
            Scale(_rigidbody, 0.9f);
            Scale(_head, 1.12f);
        }
        else if (Is(a, "Jogger"))
        {
            Scale(_rigidbody, 0.866f);
            Scale(_head, 1.12f);
            Scale(_leftThigh, 1.25f);
            Scale(_rightThigh, 1.25f);
            Scale(_leftLeg, 0.93f);
            Scale(_rightLeg, 0.93f);
        }
        else if (Is(a, "Beef Cake"))
        {
            if (_rigidbody) transform.localScale = _rigidbody!.transform.localScale * 1.1f;
            Scale(_spine1, 1.1f);
            Scale(_spine2, 1.15f);
            Scale(_head, 0.74f);
            Scale(_leftShoulder, new Vector3(0.9f, 0.75f, 0.9f));
            Scale(_rightShoulder, new Vector3(0.9f, 0.75f, 0.9f));
            MoveConnectedAnchor(JointOf(_leftShoulder), new Vector3(-0.03f, 0.03f, 0f));
            MoveConnectedAnchor(JointOf(_rightShoulder), new Vector3(0.03f, 0.03f, 0f));
            if (_head)
            {
                var headColliders = _head!.GetComponentsInChildren<Collider>(true);
                if (_leftShoulder) IgnoreColliderGroups.IgnoreColliders(_leftShoulder!.GetComponents<Collider>(), headColliders, true);
                if (_rightShoulder) IgnoreColliderGroups.IgnoreColliders(_rightShoulder!.GetComponents<Collider>(), headColliders, true);
            }
            KeepConnectedAnchor(JointOf(_leftArm));
            KeepConnectedAnchor(JointOf(_rightArm));
            MoveConnectedAnchor(JointOf(_head), new Vector3(0f, 0.02f, 0f));
            ScaleY(_leftThigh, 0.9f);
            ScaleY(_rightThigh, 0.9f);
            Scale(_leftLeg, 0.93f);
            Scale(_rightLeg, 0.93f);
        }
        else if (Is(a, "Brumsk"))
        {
            Scale(_head, new Vector3(0.82f, 1.03f, 0.82f));
        }
    }

    /// <summary>
    /// The big head: head × 1.3, its anchor halfway to (0, 0.12, 0), its connected anchor 0.09 down, and the head
    /// joints' base spring halved for good.
    /// </summary>
    public void MakeHeadBig()
    {
        Scale(_head, 1.3f);
        var joint = JointOf(_head);
        if (joint)
        {
            joint!.anchor = Vector3.Lerp(joint.anchor, HeadAnchorFor(joint), 0.5f);
            MoveConnectedAnchor(joint, new Vector3(0f, -0.09f, 0f));
        }
        if (_physics) _physics!.ReduceHeadJointForcesPermanently(0.5f);
    }

    /// <summary>
    /// The big head's neck point, 0.12 from the head's origin on the side its joint already has it: a head built
    /// with its origin at the neck hangs its pivot above, one built around its centre below.
    /// </summary>
    private static Vector3 HeadAnchorFor(ConfigurableJoint joint) =>
        joint.anchor.y < 0f ? new Vector3(BigHeadAnchor.x, -BigHeadAnchor.y, BigHeadAnchor.z) : BigHeadAnchor;

    private static ConfigurableJoint? JointOf(Rigidbody? body) =>
        body && body!.TryGetComponent<ConfigurableJoint>(out var j) ? j : null;

    private static void Scale(Rigidbody? body, float factor)
    {
        if (body) body!.transform.localScale *= factor;
    }

    private static void Scale(Rigidbody? body, Vector3 factors)
    {
        if (body) body!.transform.localScale = Vector3.Scale(body.transform.localScale, factors);
    }

    private static void ScaleY(Rigidbody? body, float factor)
    {
        if (!body) return;
        var s = body!.transform.localScale;
        s.y *= factor;
        body.transform.localScale = s;
    }

    /// <summary>The engine keeps the connected anchor given once its automatic calculation is off.</summary>
    private static void KeepConnectedAnchor(ConfigurableJoint? joint)
    {
        if (!joint) return;
        var current = joint!.connectedAnchor;
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = current;
    }

    private static void MoveConnectedAnchor(ConfigurableJoint? joint, Vector3 by)
    {
        if (!joint) return;
        KeepConnectedAnchor(joint);
        joint!.connectedAnchor += by;
    }
}
