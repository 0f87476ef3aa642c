/*
 * Serves callers all over the fight through its singleton, turning a hit, step or explosion into
 * particles, cloned templates or pooled objects. Particle bursts pass through the two Emit
 * overloads, flying bodies through SpawnBody, and an effect without a template is skipped. A
 * damage number is taken from its pool, set up, ages in its own Update and hands itself back
 * through ReleaseDamageNumber. A crescent has no such script, so MakeBlood lists it with its due
 * time and Update here retires it. ApplyExplosionForce stands apart: it is static, uses none of
 * this state and acts on physics and health instead of drawing.
 */
using System.Collections;

/// <summary>
/// The factory of combat effects: floating damage numbers, sparks, blood and the hit crescent, chips, dust, stink
/// lines, rings, the bottle of a drunken combo break, the attack indicator of a damager and the faction materials
/// that mark a limb while it deals damage. Bursts go into the scene's particle systems (no object per piece);
/// single effects are instantiated from templates, except damage numbers and hit crescents, which come so often that
/// ended ones wait inactive in a small pool per kind and are set up afresh for the next hit.
/// </summary>
public class EffectsController : SingletonBehaviour<EffectsController>
{
    /// <summary>
    /// The particle systems and templates may be left unset: the methods that use them check for
    /// null first and then skip that effect.
    /// </summary>
    public DamageNumber? _damageNumberPrefab;
    public GameObject? _damageCrescent;
    public ParticleSystem? _damageEnemyBlood, _damageHeroBlood, _damageNeutralBlood;
    public ParticleSystem? _barfParticles;
    public ParticleSystem? _heroSparks, _enemySparks, _neutralSparks;
    public ParticleSystem? _yellowSparks, _whiteSparks;
    public ParticleSystem? _woodChips, _whiteChips;
    public ParticleSystem? _dustBits;
    public ParticleSystem? _glassChips;
    public ParticleSystem? _stinkLines;
    public ParticleSystem? _sleepZs;
    public ParticleSystem? _fireSparks;
    public Material? _heroCresentMaterial, _neutralCresentMaterial;
    public Rigidbody? _fartCloud, _emptyBottle;
    public Rigidbody? _dustCloud, _dustCloudSmall, _dustCloudTiny;
    public Rigidbody? _dustCloudDot;
    public Rigidbody? _sleepLine, _shockWaveLine;
    public GameObject? _earthquakeDust;
    public Material? _heroMaterial, _heroDamageHilightMaterial, _hero2Material, _hero2DamageHilightMaterial;
    public Material? _enemyMaterial, _enemyDamageHilightMaterial, _neutralMaterial, _neutralDamageHilightMaterial;
    public AttackIndicator? _attackIndicator;
    public GameObject? _hitImpactParticle;
    public EffectSoundBank? _earthquakeSound, _stampSound, _shieldSound, _healSound;
    public GameObject? _whiteRing, _smallWhiteRing;
    public bool _showDamageNumbers = true;
    public MindAttackRing? _mindAttackRing;
    public Projectile? _pooProjectile;

    /// <summary>The rotation that looks along world down with world back as its up.</summary>
    public static Quaternion FlatRotation => Quaternion.LookRotation(Vector3.down, Vector3.back);

    /// <summary>
    /// A random direction on the fight's plane. Clearing z of a unit vector leaves a length
    /// anywhere from 0 to 1, so pieces scattered with it differ in speed as well as direction. It
    /// is not normalised, and callers treat their factor as the greatest speed.
    /// </summary>
    private static Vector3 Planar()
    {
        var p = Random.onUnitSphere;
        p.z = 0f;
        return p;
    }

    /// <summary>
    /// Emits one particle. The count is 1 because velocity and size are fixed per call; callers
    /// loop to give each piece its own random values.
    /// </summary>
    private static void Emit(ParticleSystem? system, Vector3 position, Vector3 velocity, float size)
    {
        if (system == null) return;
        var p = new ParticleSystem.EmitParams { position = position, velocity = velocity, startSize = size, applyShapeToPosition = true };
        system.Emit(p, 1);
    }

    /// <summary>
    /// The same with a size per axis, for chips that are longer than they are wide.
    /// </summary>
    private static void Emit(ParticleSystem? system, Vector3 position, Vector3 velocity, Vector3 size3D)
    {
        if (system == null) return;
        var p = new ParticleSystem.EmitParams { position = position, velocity = velocity, startSize3D = size3D, applyShapeToPosition = true };
        system.Emit(p, 1);
    }

    // ------------------------------------------------------------------ numbers

    public void MakeDamageNumber(int number, Vector3 position, Color color)
    {
        if (!_showDamageNumbers) return;
        if (_damageNumberPrefab != null)
        {
            var n = TakeDamageNumber(position);
            n.Setup(number, color);
        }
        // Heals arrive as negative amounts. Their sound needs no number template, but the return
        // above silences it when numbers are switched off.
        if (number < 0) _healSound.Play(position);
    }

    // ------------------------------------------------------------------ pools

    // Hits come many a second: numbers and crescents that have ended wait here, inactive, to be shown again
    // instead of cloning their template each time.
    private readonly List<DamageNumber> _freeDamageNumbers = new();
    /// <summary>
    /// Counts clones ever made and never goes down, so the capacity reserved from it covers every
    /// number that could wait at once, even after some were destroyed.
    /// </summary>
    private int _damageNumbersMade;
    private readonly List<GameObject> _freeCrescents = new();
    /// <summary>
    /// Crescents on screen, each with the Time.time at which it comes due. A crescent is in this
    /// list or in the free list, not in both.
    /// </summary>
    private readonly List<(GameObject crescent, float until)> _shownCrescents = new();
    /// <summary>
    /// Time of the previous Update. Starting at negative infinity means that the first Update
    /// retires nothing.
    /// </summary>
    private float _lastFrameTime = float.NegativeInfinity;

    /// <summary>
    /// Gives an active number at the position, reused if one waits, otherwise cloned. The caller
    /// must run Setup next: a reused number still carries its old text and its ended flag, and
    /// would go back to the pool on its next Update.
    /// </summary>
    private DamageNumber TakeDamageNumber(Vector3 position)
    {
        var template = _damageNumberPrefab!;
        while (_freeDamageNumbers.Count > 0)
        {
            var n = _freeDamageNumbers[^1];
            _freeDamageNumbers.RemoveAt(_freeDamageNumbers.Count - 1);
            // A waiting number may have been destroyed meanwhile; it is dropped and the next one
            // tried.
            if (n == null) continue;
            var t = n.transform;
            t.SetParent(transform, false);
            t.SetPositionAndRotation(position, Quaternion.identity);
            // Puts back what a fresh clone would have, so that nothing done to the scale during
            // the last showing carries over.
            t.localScale = template.transform.localScale;
            n.gameObject.SetActive(true);
            return n;
        }
        var made = Instantiate(template, position, Quaternion.identity, transform);
        // Tells the number where to return. Without this it would destroy itself at the end of its
        // life and the pool would stay empty.
        made.SetPool(this);
        // room for every number made to wait at once: they come back in frames that make nothing
        _freeDamageNumbers.EnsureCapacity(++_damageNumbersMade);
        return made;
    }

    /// <summary>Takes back a number whose life has run out: it hides until the next hit shows it again.</summary>
    internal void ReleaseDamageNumber(DamageNumber number)
    {
        number.gameObject.SetActive(false);
        // A number listed twice would be handed out for two hits at once, the second moving and
        // rewriting the first.
        if (!_freeDamageNumbers.Contains(number)) _freeDamageNumbers.Add(number);
    }

    /// <summary>
    /// Gives a crescent in the template's look. It does not record when the crescent ends: the
    /// caller must add it to the shown list, or it stays on screen and never returns to the pool.
    /// </summary>
    private GameObject TakeCrescent(Vector3 position, Quaternion rotation)
    {
        var template = _damageCrescent!;
        while (_freeCrescents.Count > 0)
        {
            var c = _freeCrescents[^1];
            _freeCrescents.RemoveAt(_freeCrescents.Count - 1);
            if (c == null) continue;
            var t = c.transform;
            t.SetParent(transform, false);
            t.SetPositionAndRotation(position, rotation);
            t.localScale = template.transform.localScale;
            var renderer = c.GetComponentInChildren<Renderer>(true);
            var look = template.GetComponentInChildren<Renderer>(true);
            // MakeBlood may have put a faction material on it last time. Enemy hits set no
            // material of their own, so without this reset they would show the colour of an
            // earlier hit.
            if (renderer != null && look != null) renderer.sharedMaterial = look.sharedMaterial;
            c.SetActive(true);
            return c;
        }
        // room for every crescent made to be shown and to wait at once: they come and go in frames that make nothing
        _crescentsMade++;
        _freeCrescents.EnsureCapacity(_crescentsMade);
        _shownCrescents.EnsureCapacity(_crescentsMade);
        return Instantiate(template, position, rotation, transform);
    }

    private int _crescentsMade;

    /// <summary>
    /// Retires due crescents, walking backwards so that removing one does not shift those still to
    /// be checked. Comparing with the previous frame's time gives the extra frame: one due at 1.23,
    /// with frames at 1.22, 1.24 and 1.26, is kept at 1.24 (1.23 is above 1.22) and hidden at 1.26.
    /// </summary>
    protected override void Update()
    {
        // a crescent lasts as a delayed destruction would: it is still drawn in the frame its time comes due
        // and leaves before the next frame is drawn
        for (int i = _shownCrescents.Count - 1; i >= 0; i--)
        {
            var (crescent, until) = _shownCrescents[i];
            // Destroyed from elsewhere: forget it instead of pooling it.
            if (crescent == null) { _shownCrescents.RemoveAt(i); continue; }
            if (until > _lastFrameTime) continue;
            _shownCrescents.RemoveAt(i);
            crescent.SetActive(false);
            _freeCrescents.Add(crescent);
        }
        _lastFrameTime = Time.time;
    }

    // ------------------------------------------------------------------ sparks and blood

    public void MakeYellowSparks(Vector3 worldCenterOfMass, Vector3 velocity, float explosionsSpeed, int sparkCount, float sizeM)
    {
        for (int i = 0; i < sparkCount; i++)
        {
            // Squaring the random value favours small sparks: 0.06 to 0.09 times sizeM, with 0.5
            // giving 0.0675 and not the middle 0.075.
            float r = Random.value;
            Emit(_yellowSparks, worldCenterOfMass, velocity + Planar() * explosionsSpeed, (r * r * 0.03f + 0.06f) * sizeM);
        }
    }

    public void MakeWhiteparks(Vector3 worldCenterOfMass, float radius, Vector3 velocity, float explosionsSpeed, int sparkCount, float sizeM)
    {
        for (int i = 0; i < sparkCount; i++)
        {
            var u = Random.onUnitSphere;
            // Stretches the starting area to twice its height: with a radius of 0.5, sparks start
            // up to 0.5 to the side but up to 1 above or below.
            u.y *= 2f;
            float r = Random.value;
            Emit(_whiteSparks, worldCenterOfMass + u * radius, velocity + Planar() * explosionsSpeed, (r * r * 0.02f + 0.05f) * sizeM);
        }
    }

    public void MakeSparks(Vector3 worldCenterOfMass, Vector3 vector3) { }

    /// <summary>
    /// The first sparks appear within this call, since a coroutine runs to its first wait at once.
    /// The returned handle lets the caller stop the rest.
    /// </summary>
    public Coroutine MakeSparks(Transform followTrnasform, Vector3 worldOffset, Vector3 velocity, int sparkCount, float sizeM, FactionType faction) =>
        StartCoroutine(SparkRoutine(followTrnasform, worldOffset, velocity, sparkCount, sizeM, faction));

    // a wait is read as it is yielded, so every burst shares one
    private static readonly WaitForSeconds s_sparkWait = new(0.033f);

    /// <summary>
    /// Sprays sparks in groups of six with a short wait between, following the transform. A
    /// sparkCount of 20 gives a limit of 13.2, so 14 sparks come out as 6, 6 and 2.
    /// </summary>
    private IEnumerator SparkRoutine(Transform follow, Vector3 worldOffset, Vector3 velocity, int sparkCount, float sizeM, FactionType faction)
    {
        var system = faction switch
        {
            FactionType.Enemy => _enemySparks,
            FactionType.Hero => _heroSparks,
            _ => _neutralSparks,
        };
        // Without a transform the offset counts as a world position.
        var position = (follow != null ? follow.position : Vector3.zero) + worldOffset;
        var v = velocity;
        for (int i = 0; i < sparkCount * 0.66f; i++)
        {
            float r = Random.value;
            Emit(system, position, v + Planar() * v.magnitude * 0.6f, sizeM * (r * r * 0.03f + 0.06f));
            if (i % 6 == 5)
            {
                yield return s_sparkWait;
                // The transform may be destroyed during the wait. The remaining sparks then leave
                // from the last known position at an unchanged speed.
                if (follow != null)
                {
                    position = follow.position + worldOffset;
                    // Each group leaves 15% slower than the one before; its scatter shrinks too,
                    // being scaled by the length of v.
                    v *= 0.85f;
                }
            }
        }
    }

    public void MakeHitImpactPuff(Vector3 pos)
    {
        if (_hitImpactParticle == null) return;
        var puff = Instantiate(_hitImpactParticle, new Vector3(pos.x, pos.y, -0.05f), Quaternion.identity);
        Destroy(puff, 1f);
    }

    /// <summary>
    /// Throws two kinds of drops and shows a crescent turned along the velocity. Both loops round
    /// up, so a bloodCount of 10 gives 7 large and 4 small drops, 11 in all.
    /// </summary>
    public void MakeBlood(Vector3 damagePoint, Vector3 velocity, int bloodCount, FactionType faction)
    {
        var system = faction switch
        {
            FactionType.Neutral => _damageNeutralBlood,
            FactionType.Enemy => _damageEnemyBlood,
            _ => _damageHeroBlood,
        };
        // Scatter grows with the speed of the hit; at zero velocity the drops get no speed at all.
        float s = velocity.magnitude;
        for (int i = 0; i < 0.66f * bloodCount; i++)
        {
            float r = Random.value;
            Emit(system, damagePoint, 2f * velocity + Planar() * s * 0.7f, r * r * 0.07f + 0.07f);
        }
        // The finer drops: smaller, faster and spread about three times as wide as the first ones.
        for (int i = 0; i < 0.33f * bloodCount; i++)
            Emit(system, damagePoint, 2.5f * velocity + Planar() * s * 2.2f, Random.value * 0.02f + 0.06f);

        if (_damageCrescent == null) return;
        var look = s > 0.00001f ? velocity / s : Vector3.zero;
        var crescent = TakeCrescent(damagePoint, Quaternion.LookRotation(look, Vector3.back));
        var material = faction switch
        {
            FactionType.Neutral => _neutralCresentMaterial,
            FactionType.Hero => _heroCresentMaterial,
            _ => null,
        };
        // Only neutral and hero hits recolour the crescent; others keep the template's material
        // that TakeCrescent provides.
        if (material != null)
        {
            var renderer = crescent.GetComponentInChildren<Renderer>();
            if (renderer != null) renderer.sharedMaterial = material;
        }
        _shownCrescents.Add((crescent, Time.time + 0.23f));
    }

    // ------------------------------------------------------------------ chips, vomit, fire

    public void MakeWoodChips(Vector3 worldCenterOfMass, Vector3 velocity, float explosionForce)
    {
        for (int i = 0; i < 29; i++)
        {
            // One factor from 0.3 to 1 scales all three sides, so that small chips keep the
            // proportions of large ones.
            float d = Random.value * 0.7f + 0.3f;
            var size = new Vector3((Random.value * 0.15f + 0.1f) * d, (Random.value * 0.6f + 0.4f) * d, 0.1f * d);
            Emit(_woodChips, worldCenterOfMass, 2f * velocity + Planar() * explosionForce, size);
        }
    }

    public void MakeWhiteChips(int count, Vector3 worldCenterOfMass, Vector3 velocity, float explosionForce) =>
        Chips(_whiteChips, count, worldCenterOfMass, velocity, explosionForce);

    public void MakeGlassChips(int count, Vector3 worldCenterOfMass, Vector3 velocity, float explosionForce) =>
        Chips(_glassChips, count, worldCenterOfMass, velocity, explosionForce);

    private static void Chips(ParticleSystem? system, int count, Vector3 point, Vector3 velocity, float explosionForce)
    {
        for (int i = 0; i < count; i++)
        {
            var size = new Vector3(Random.value * 0.03f + 0.04f, Random.value * 0.05f + 0.05f, 0.05f);
            Emit(system, point, 2f * velocity + Planar() * explosionForce, size);
        }
    }

    public void MakeBarfParticles(int count, Vector3 worldCenterOfMass, Vector3 velocity, float explosionForce)
    {
        // Pieces grow with their index: the first is 0.06 in size, the tenth 0.24.
        for (int i = 0; i < count; i++)
            Emit(_barfParticles, worldCenterOfMass, 2f * velocity + Planar() * explosionForce, 0.06f + 0.02f * i);
    }

    public void MakeFireSparkParticles(int count, Vector3 worldCenterOfMass, Vector3 velocity, float explosionForce)
    {
        if (_fireSparks == null) return;
        for (int i = 0; i < count; i++)
        {
            // No size is given here, so the particle system's own start size applies.
            var p = new ParticleSystem.EmitParams
            {
                position = worldCenterOfMass, velocity = velocity + Planar() * explosionForce, applyShapeToPosition = true,
            };
            _fireSparks.Emit(p, 1);
        }
    }

    // ------------------------------------------------------------------ damagers

    /// <summary>The faction's normal and highlight materials; a faction without a pair leaves both as they are.</summary>
    public void GetDamageMaterials(FactionType faction, int playerNum, ref Material? normalMaterial, ref Material? hilightMaterial)
    {
        // A matched case assigns its fields even when they are unset, so a caller can get null
        // back. playerNum matters for heroes only: 0 takes the first pair, any other number the
        // second.
        switch (faction)
        {
            case FactionType.Neutral:
                normalMaterial = _neutralMaterial;
                hilightMaterial = _neutralDamageHilightMaterial;
                break;
            case FactionType.Enemy:
                normalMaterial = _enemyMaterial;
                hilightMaterial = _enemyDamageHilightMaterial;
                break;
            case FactionType.Hero when playerNum == 0:
                normalMaterial = _heroMaterial;
                hilightMaterial = _heroDamageHilightMaterial;
                break;
            case FactionType.Hero:
                normalMaterial = _hero2Material;
                hilightMaterial = _hero2DamageHilightMaterial;
                break;
        }
    }

    /// <summary>
    /// The clone hangs on the character and has no damager yet. The caller must run its Setup,
    /// since until then it has nothing to follow.
    /// </summary>
    public AttackIndicator? GetAttackIndicator(CharacterMovement character)
    {
        if (_attackIndicator == null || character == null) return null;
        var indicator = Instantiate(_attackIndicator, character.transform);
        return indicator;
    }

    // ------------------------------------------------------------------ single effects

    private Rigidbody? SpawnBody(Rigidbody? template, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        // Callers that go on to change the body must check for this null.
        if (template == null) return null;
        var body = Instantiate(template, position, rotation, transform);
        body.velocity = velocity;
        body.angularVelocity = angularVelocity;
        return body;
    }

    public void MakeFartCloud(Vector3 position, Vector3 velocity) =>
        SpawnBody(_fartCloud, position, FlatRotation, velocity, new Vector3(0f, 0f, Random.value * 80f - 40f));

    public void MakeDustCloud(Vector3 position, Vector3 direction, float speed, float rSpeed)
    {
        // The squared length serves the projection below, which therefore works for a direction of
        // any length. The speed, however, does scale with that length.
        float sq = direction.sqrMagnitude;
        for (int i = 0; i < 5; i++)
        {
            float r = Random.value;
            // Each of the five puffs has its own speed range, from 0.2 to 0.6 for the first up to
            // 0.3 to 1.7 for the fourth, which strings the cloud out along the direction.
            float k = i switch
            {
                0 => r * 0.4f + 0.2f,
                1 => r + 0.2f,
                2 => r * 1.4f + 0.2f,
                3 => r * 1.4f + 0.3f,
                _ => r * 0.4f + 0.7f,
            };
            var q = Random.insideUnitSphere;
            // Removes the part of the scatter along the direction, leaving only sideways drift.
            // For direction (2, 0, 0) and q (0.5, 0.3, 0) the dot product is 1 and sq is 4, so
            // (0.5, 0, 0) is taken off and (0, 0.3, 0) remains. A zero direction skips this, as it
            // would divide by zero.
            if (sq >= float.Epsilon) q -= direction * (Vector3.Dot(q, direction) / sq);
            MakeDustCloud(position, direction * speed * k + q * rSpeed, _dustCloudDot);
        }
    }

    public void MakeDustCloud(Vector3 position, Vector3 velocity, Rigidbody? dustPrefab) =>
        SpawnBody(dustPrefab, position, FlatRotation, velocity, new Vector3(0f, 0f, Random.value * 40f - 20f));

    public void CreateEmptyBottle(Vector3 position, Vector3 velocity)
    {
        var body = SpawnBody(_emptyBottle, position, FlatRotation, velocity, Vector3.zero);
        if (body == null) return;
        float len = velocity.magnitude;
        var up = len > 0.00001f ? velocity / len : Vector3.zero;
        // Turns the bottle from its flat pose until its up axis points along the flight. A bottle
        // without speed keeps the flat pose.
        if (up != Vector3.zero) body.transform.rotation = Quaternion.FromToRotation(body.transform.up, up) * body.transform.rotation;
        body.angularVelocity = new Vector3(0f, 0f, Random.value * 40f - 20f);
    }

    public void CreateWhiteRing(Vector3 position) => Ring(_whiteRing, position);

    public void CreateSmallWhiteRing(Vector3 position) => Ring(_smallWhiteRing, position);

    private void Ring(GameObject? template, Vector3 position)
    {
        if (template != null) Instantiate(template, position, Quaternion.LookRotation(Vector3.back, Vector3.up), transform);
    }

    public void MakeStinkLines(Vector3 position, Vector3 direction, float count, float radius)
    {
        for (int i = 0; i < count; i++)
        {
            // The same vector offsets the start and bends the velocity, so each line drifts
            // outwards on the side where it began.
            var p = Planar();
            Emit(_stinkLines, position + p * radius, direction * 3f + p, 0.06f);
        }
    }

    public void CreateSleepZ(Vector3 pos)
    {
        if (_sleepZs == null) return;
        _sleepZs.Emit(new ParticleSystem.EmitParams { position = pos, applyShapeToPosition = true }, 1);
    }

    public void EarthQuakeEffects(Unit causingUnit)
    {
        var pos = causingUnit.Position;
        _earthquakeSound.Play(pos);
        // Snaps the height to the storey's floor, in steps of 4, plus 0.1: a unit at 5.3 gives
        // 4.1. The small lift keeps the ground ray's start above the floor.
        MakeEarthquakeEffects(pos.WithY(Mathf.Floor(pos.y / 4f) * 4f + 0.1f), 20f);
    }

    /// <summary>
    /// Passes the position on without snapping it, so it must already lie close to the floor.
    /// </summary>
    public void StampEffects(Unit causingUnit, Vector3 pos, float xRange) => MakeEarthquakeEffects(pos, xRange);

    /// <summary>Ground dust along a stretch of floor: puffs where the floor is, and dust bits thrown up.</summary>
    public void MakeEarthquakeEffects(Vector3 pos, float xRange)
    {
        float floorY = Mathf.Floor(pos.y / 4f) * 4f;
        if (_earthquakeDust != null)
        {
            for (float x = pos.x - xRange; x <= pos.x + xRange; x += 1f)
            {
                // The ray runs from 0.1 above pos.y to 0.5 below it; a step that finds no ground
                // there gets no puff, which keeps gaps in the floor free of dust.
                if (!Physics.Raycast(new Vector3(x, pos.y + 0.1f, pos.z), Vector3.down, 0.6f, LayerMasks.Ground)) continue;
                var dust = Instantiate(_earthquakeDust, new Vector3(x, floorY, -0.5f), Quaternion.identity, transform);
                // puffs further out start later and rise more slowly
                var puff = dust.GetComponent<ShockwaveDustPuff>();
                if (puff == null) continue;
                // 1 at the centre, falling to 0 at the ends. With a range of 20, a puff 10 away
                // has 0.5, giving speed 0.9 and delay 0.025. A zero range has only the centre puff
                // and must not divide.
                float t = xRange > 0f ? 1f - Mathf.Abs(pos.x - x) / xRange : 1f;
                puff.speedM = 0.8f + 0.2f * t;
                // The inner third starts at once, because the value is negative there and is
                // clamped to 0; the outermost puffs wait 0.1.
                puff.delay = Mathf.Clamp01((1f - t) * 0.15f - 0.05f);
            }
        }
        // The random step is at least 0.2, so the loop ends. These bits are thrown without a
        // ground check, unlike the puffs.
        for (float c = pos.x - xRange; c <= pos.x + xRange; c += Random.value * 0.2f + 0.2f)
        {
            float r = Random.value;
            Emit(_dustBits, new Vector3(c, pos.y + 0.15f, Random.value * 0.8f - 0.4f), Planar() + Vector3.up * (r * r * 12f + 3.3f), 0.06f);
        }
    }

    /// <summary>Sets an explosion template off at the position, unrotated and unparented, for the character.</summary>
    public Explosion SpawnExplosion(Explosion _explosionPrefab, Vector3 position, CharacterMovement? character) =>
        Explosion.Spawn(_explosionPrefab, position, character);

    /// <summary>A growing, fading ring kept inside one storey.</summary>
    public void MakeMindAttackRing(Vector3 position, int floor)
    {
        if (_mindAttackRing == null) return;
        Instantiate(_mindAttackRing, position, Quaternion.identity).Setup(position, floor);
    }

    /// <summary>A shot of the poo template for the character, looking along the velocity (its length is not used).</summary>
    public Projectile? MakePooProjectile(CharacterMovement character, Vector3 position, Vector3 velocity)
    {
        if (_pooProjectile == null) return null;
        float len = velocity.magnitude;
        var dir = len > 0.00001f ? velocity / len : Vector3.zero;
        // LookRotation needs a direction, so a shot without velocity keeps the identity rotation.
        var rotation = dir != Vector3.zero ? Quaternion.LookRotation(dir, Vector3.up) : Quaternion.identity;
        var shot = Instantiate(_pooProjectile, position, rotation);
        shot.Setup(character);
        shot.CheckCurrentPositionForEnemies(0.2f);
        return shot;
    }

    public void ShieldDeflectEffects(Vector3 point) => _shieldSound.Play(point);

    public void LevitateEffects(Unit causingUnit) { }

    public void MakeSleepLine(Vector3 pos, Vector3 velocity) => SpawnBody(_sleepLine, pos, Quaternion.identity, velocity, Vector3.zero);

    public void MakeShockWaveLine(Vector3 pos, Vector3 velocity, float lifeM)
    {
        var body = SpawnBody(_shockWaveLine, pos, Quaternion.identity, velocity, Vector3.zero);
        if (body == null) return;
        // the wave's lifetime factor lengthens or shortens both the streak's showing and its end
        if (body.GetComponent<FadeAfterTime>() is { } fade)
        {
            fade.MultiplyLife(lifeM);
            // Must follow MultiplyLife: the sum is read from the already scaled times, so the body
            // goes when its fade is over.
            if (body.GetComponent<DestroyAfterTime>() is { } end) end.time = fade.LifeTime + fade.FadeTime;
        }
        if (velocity.x > 0f)
        {
            // Mirrors the streak when it travels right; otherwise it keeps the template's facing.
            var s = body.transform.localScale;
            body.transform.localScale = new Vector3(-s.x, s.y, s.z);
        }
    }

    // ------------------------------------------------------------------ area push

    /// <summary>
    /// Pushes every body in a box around <paramref name="pos"/> outwards and knocks each health of another faction
    /// on the floor once with a harmless Force hit that leaves its head fragile.
    /// </summary>
    public static void ApplyExplosionForce(Vector3 pos, float range, float force, Unit? suckingUnit, FactionType factionSucking, int floor)
    {
        int mask = factionSucking == FactionType.Hero ? 1281 : 769;
        // The box takes half sizes: a range of 6 reaches 3 to each side, and the box is 4.4 high
        // and 4 deep whatever the range.
        var found = Physics.OverlapBox(pos, new Vector3(range * 0.5f, 2.2f, 2f), Quaternion.identity, mask);
        var handled = new List<Health>();
        foreach (var col in found)
        {
            var body = col.GetComponentInParent<Rigidbody>();
            // Runs for each collider found, before the faction and floor checks, so those limit
            // only the hit below. Capping the mass at 1 gives light bodies the same speed change:
            // before distance falloff, a force of 10 gives a mass of 0.5 a change of 10, but a
            // mass of 5 only 2.
            if (body != null) body.AddExplosionForce(force * Mathf.Min(body.mass, 1f), pos, range * 1.4f, -0.4f, ForceMode.Impulse);
            var health = col.GetComponentInParent<Health>();
            // A character can have several colliders in the box; the list keeps its health from
            // being hit once for each.
            if (health == null || handled.Contains(health)) continue;
            var unit = health.Unit;
            if (unit == null || unit.Faction == factionSucking || unit.Floor != floor) continue;
            Rigidbody? torso = suckingUnit != null && suckingUnit.Movement != null ? suckingUnit.Movement.Torso : null;
            health.TakeDamage(new Damage(suckingUnit, 0f, DamageType.Force, torso, pos, Vector3.up * 0.4f, null, 3f, null));
            if (unit.Movement != null) unit.Movement.HeadBecomeFragile();
            handled.Add(health);
        }
    }
}

