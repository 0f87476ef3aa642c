#!/usr/bin/env python3
"""Authors the move catalogue's clips, move assets, event data and sounds.

Run from this folder (python3 author_moves.py): it rewrites the files it owns and adds its animator states to
Humanoid.json, its shop entries to the move shop and its hero moves to the everything archetype. Every clip is a
list of poses over the idle pose (only the bones that differ are named) and timed events; every bone gets a key
at every pose time, so a pose holds exactly what it says.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
RES = os.path.dirname(HERE)

BONES = ["Spine1", "Spine2", "Head", "LeftShoulder", "LeftArm", "RightShoulder", "RightArm",
         "LeftThigh", "LeftLeg", "RightThigh", "RightLeg"]
IDLE = {"Spine1": (3, 0, 0), "Spine2": (2, 0, 0), "Head": (-3, 0, 0), "LeftShoulder": (-10, 0, -8),
        "LeftArm": (-25, 0, 0), "RightShoulder": (-10, 0, 8), "RightArm": (-25, 0, 0), "LeftThigh": (-8, 0, 0),
        "LeftLeg": (14, 0, 0), "RightThigh": (-8, 0, 0), "RightLeg": (14, 0, 0)}

# ---- a few poses the moves share (over the idle pose) ----
GUARD = {"LeftShoulder": (-35, 0, -10), "LeftArm": (-110, 0, 0), "RightShoulder": (-35, 0, 10), "RightArm": (-110, 0, 0)}
CROUCH = {"LeftThigh": (-45, 0, 0), "LeftLeg": (75, 0, 0), "RightThigh": (-45, 0, 0), "RightLeg": (75, 0, 0), "Spine1": (20, 0, 0)}
TUCK = {"Spine1": (60, 0, 0), "Spine2": (40, 0, 0), "Head": (35, 0, 0), "LeftShoulder": (-80, 0, -15),
        "LeftArm": (-120, 0, 0), "RightShoulder": (-80, 0, 15), "RightArm": (-120, 0, 0), "LeftThigh": (-120, 0, 0),
        "LeftLeg": (140, 0, 0), "RightThigh": (-120, 0, 0), "RightLeg": (140, 0, 0)}


def merge(*poses):
    out = {}
    for p in poses:
        out.update(p)
    return out


def clip(length, poses, events, loop=False):
    """poses: [(time, {bone: (x, y, z) or x})]; events: [(time, function, argument or None)]."""
    if poses[0][0] != 0:
        poses = [(0, {})] + poses
    if poses[-1][0] < length:
        poses = poses + [(length, {})]
    bones = []
    for bone in BONES:
        keys = []
        for t, pose in poses:
            v = pose.get(bone, IDLE[bone])
            if isinstance(v, (int, float)):
                v = (v, IDLE[bone][1], IDLE[bone][2])
            keys.append({"time": round(t, 3), "euler": {"x": v[0], "y": v[1], "z": v[2]}})
        bones.append({"bone": bone, "keys": keys})
    evs = []
    for t, fn, arg in sorted(events, key=lambda e: e[0]):
        e = {"time": round(t, 3), "function": fn}
        if arg is not None:
            if isinstance(arg, bool):
                raise ValueError("events take no bools")
            if isinstance(arg, int) and fn in INT_EVENTS:
                e["int"] = arg
            elif isinstance(arg, (int, float)):
                e["float"] = float(arg)
            elif arg.startswith("template:"):
                e["template"] = arg[len("template:"):]
            else:
                e["asset"] = arg
        evs.append(e)
    return {"$type": "AnimationClip", "length": length, "loop": loop, "interpolation": "Smooth", "bones": bones, "events": evs}


INT_EVENTS = {"ShowWeapon"}


def write(path, data):
    full = os.path.join(RES, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def vec(x=0.0, y=0.0, z=0.0):
    return {"x": x, "y": y, "z": z}


def message(path, **fields):
    d = {"$type": "AnimationMessageData"}
    for k, v in fields.items():
        d[k] = vec(*v) if isinstance(v, tuple) else v
    write(path, d)
    return path


# ---- sounds: small synthesised banks of the moves ----
SOUNDS = "Moves/Attacks/Sounds/"


def bank(name, clips, volume=(0.45, 0.6), pitch=(0.9, 1.1), cooldown=0.08):
    write(SOUNDS + name, {"$type": "EffectSoundBank", "_volumeRange": {"_min": volume[0], "_max": volume[1]},
                          "_pitchRange": {"_min": pitch[0], "_max": pitch[1]}, "_rolloffDistance": {"_min": 1, "_max": 16},
                          "_cooldown": cooldown, "_outputMixer": "Audio/Mixer/SFX", "_clipSelection": "Shuffle",
                          "_audioClips": [SOUNDS + "Clips/" + c for c in clips]})
    return SOUNDS + name


def recipe(name, seed, layers, normalize=0.8):
    write(SOUNDS + "Clips/" + name, {"$type": "AudioClip", "recipe": {"seed": seed, "normalize": normalize, "layers": layers}})


def noise(duration, lp, lp_end, hp=200, volume=1.0, attack=0.002, decay=None):
    return {"wave": "Noise", "duration": duration, "highPass": hp, "lowPass": lp, "lowPassEnd": lp_end, "q": 1.0,
            "attack": attack, "decay": decay if decay is not None else duration * 0.8, "sustain": 0, "release": duration * 0.2,
            "curve": 1.6, "volume": volume}


def tone(wave, f0, f1, duration, volume=1.0, attack=0.003, sustain=0.0):
    return {"wave": wave, "frequency": f0, "frequencyEnd": f1, "duration": duration, "attack": attack,
            "decay": duration * 0.7, "sustain": sustain, "release": duration * 0.3, "curve": 1.8, "volume": volume}


def author_sounds():
    recipe("Slap1", 301, [noise(0.09, 7000, 2500, hp=900), tone("Sine", 420, 260, 0.05, 0.4)])
    recipe("Slap2", 302, [noise(0.08, 8000, 3000, hp=1200), tone("Sine", 380, 240, 0.05, 0.35)])
    recipe("Bonk1", 303, [tone("Sine", 210, 90, 0.18), noise(0.05, 1600, 500, volume=0.5)])
    recipe("Whoosh1", 304, [noise(0.35, 1800, 5200, hp=300)], normalize=0.6)
    recipe("Yell1", 305, [tone("Saw", 190, 150, 0.5, 0.8, attack=0.02, sustain=0.6), noise(0.4, 1200, 700, volume=0.1)], normalize=0.65)
    recipe("Yell2", 306, [tone("Saw", 240, 170, 0.45, 0.8, attack=0.02, sustain=0.6), noise(0.4, 1400, 800, volume=0.1)], normalize=0.65)
    recipe("Brush1", 307, [noise(0.28, 3800, 1800, hp=1500, attack=0.03)], normalize=0.55)
    recipe("Stomp1", 308, [tone("Sine", 95, 40, 0.25), noise(0.12, 900, 200, volume=0.6)])
    recipe("Flex1", 309, [tone("Square", 110, 160, 0.3, 0.5, attack=0.03, sustain=0.3), noise(0.2, 500, 300, volume=0.3)], normalize=0.6)
    recipe("Stink1", 310, [noise(0.5, 700, 300, hp=60, attack=0.05), tone("Sine", 70, 55, 0.5, 0.4, attack=0.05, sustain=0.5)], normalize=0.6)
    return {"slap": bank("Slap", ["Slap1", "Slap2"]), "bonk": bank("Bonk", ["Bonk1"]), "whoosh": bank("Heavy Whoosh", ["Whoosh1"], (0.35, 0.45)),
            "yell": bank("Yell", ["Yell1", "Yell2"], (0.5, 0.6), cooldown=0.3), "brush": bank("Broom Brush", ["Brush1"]),
            "stomp": bank("Stomp", ["Stomp1"]), "flex": bank("Flex", ["Flex1"]), "stink": bank("Stink", ["Stink1"], (0.4, 0.5))}


STATES = []        # (animator state name, clip path)
HERO_MOVES = []    # (path, price, locked)
ENEMY_MOVES = []


def move(path, cls, name, state, clip_data, damage=None, description="", price=None, locked=True, hero=True, **fields):
    clip_path = "Animations/" + ("Moves/" if hero else "Enemies/") + state
    if clip_data is not None:
        write(clip_path, clip_data)
        STATES.append((state, clip_path))
    d = {"$type": cls, "moveName": name}
    if description:
        d["moveDescription"] = description
    d["fullBodyAnimationState"] = state
    if damage:
        d["damageData"] = "DamageData/" + damage
    d.update({"takeFullControl": True, "canInterrupt": False, "canEndCombo": True})
    if price is not None:
        # the asset stays unlocked for the upgrade deal; the move shop's entry carries the mobile lock
        d["_Price"] = price
    d.update(fields)
    write(path, d)
    (HERO_MOVES if hero else ENEMY_MOVES).append((path, price, locked))
    return path


A = "Moves/Attacks/"
E = "Moves/Enemies/"


def hero_moves(s):
    jab = message(A + "Data/Jab Data", instantForce=(7, 0, 0), force=(55, 8, 0))
    slap = message(A + "Data/Slap Data", instantForce=(6, 1, 0), force=(40, 0, 0))
    heavy = message(A + "Data/Heavy Punch Data", instantForce=(14, 0, 0), force=(120, 20, 0))
    backfist = message(A + "Data/Back Punch Data", instantForce=(-8, 0, 0), force=(-60, 0, 0))

    # --- slaps ---
    move(A + "Slap", "SlowMovementMovementState", "Slap", "Slap", clip(0.45, [
        (0.08, merge(GUARD, {"RightShoulder": (-70, 0, 60), "RightArm": (-40, 0, 0), "Spine2": (2, -20, 0)})),
        (0.16, {"RightShoulder": (-85, 0, -10), "RightArm": (-10, 0, 0), "Spine2": (4, 25, 0)}),
        (0.3, {"RightShoulder": (-60, 0, -20), "RightArm": (-20, 0, 0), "Spine2": (2, 15, 0)})],
        [(0.06, "PlaySwishSound", None), (0.1, "EnableRightFist", None), (0.11, "PunchRightHand", slap),
         (0.15, "PlaySound", s["slap"]), (0.43, "ExitState", None)]),
        "Slap Damage", "An open palm across the face. Rude, quick and strangely satisfying.", 100, slowForTime=0.15, legCorrection=True)

    move(A + "Hard Slap", "AdjustAnimationSpeedMovementState", "Hard Slap", "SlapHard", clip(0.7, [
        (0.25, {"LeftShoulder": (-60, 0, -80), "LeftArm": (-30, 0, 0), "Spine2": (0, 35, 0), "Spine1": (-4, 0, 0)}),
        (0.36, {"LeftShoulder": (-90, 0, 10), "LeftArm": (-5, 0, 0), "Spine2": (6, -35, 0), "Spine1": (10, 0, 0),
                "RightThigh": (10, 0, 0), "LeftThigh": (-30, 0, 0), "LeftLeg": (30, 0, 0)}),
        (0.55, {"LeftShoulder": (-55, 0, 15), "LeftArm": (-20, 0, 0), "Spine2": (4, -20, 0)})],
        [(0.22, "PlaySwishSound", None), (0.3, "EnableLeftFist", None), (0.31, "HaymakerLeftHand", None),
         (0.35, "PlaySound", s["slap"]), (0.68, "ExitState", None)]),
        "Slap Damage Hard", "Wind up a backhand that sends a coworker spinning on the spot.", 250,
        speedM=0.9, randomVarSpeedM=0.08, difficulty1AdditionalSpeedM=0.1, difficulty2AdditionalSpeedM=0.2, slowForTime=0.2, legCorrection=True)

    # the parade: right, left, right, left; every second play starts with the other hand
    def parade(first_right):
        poses, events = [], [(0.02, "PlaySwishSound", None)]
        t = 0.0
        for i in range(4):
            right = (i % 2 == 0) == first_right
            side = "Right" if right else "Left"
            other = "Left" if right else "Right"
            zs = 1 if right else -1
            poses.append((t + 0.06, merge(GUARD, {side + "Shoulder": (-75, 0, 55 * zs), side + "Arm": (-45, 0, 0),
                                                  "Spine2": (2, -18 * zs, 0)})))
            poses.append((t + 0.14, merge(GUARD, {side + "Shoulder": (-85, 0, -12 * zs), side + "Arm": (-8, 0, 0),
                                                  "Spine2": (4, 22 * zs, 0), other + "Shoulder": (-40, 0, 10 * -zs)})))
            events += [(t + 0.08, "Enable" + side + "Fist", None), (t + 0.09, "Punch" + side + "Hand", slap),
                       (t + 0.12, "PlaySound", s["slap"])]
            t += 0.17
        events.append((t + 0.12, "ExitState", None))
        return clip(round(t + 0.15, 3), poses, events)

    write("Animations/Moves/SlapParadeLeft", parade(False))
    STATES.append(("SlapParadeLeft", "Animations/Moves/SlapParadeLeft"))
    move(A + "Slap Parade", "AlternatingAnimationMovementState", "Slap Parade", "SlapParade", parade(True),
         "Slap Damage Parade", "Four slaps, hand over hand, until the victim sees stars.", 400,
         _alternateAnimationName="SlapParadeLeft", slowForTime=0.3, legCorrection=True)

    # --- punches ---
    upper = message(A + "Data/Uppercut Data", instantForce=(6, 6, 0), force=(40, 20, 0))
    move(A + "Uppercut", "SlowMovementMovementState", "Uppercut", "Uppercut", clip(0.55, [
        (0.12, merge(CROUCH, {"LeftShoulder": (20, 0, -10), "LeftArm": (-120, 0, 0), "RightShoulder": (-35, 0, 10), "RightArm": (-110, 0, 0)})),
        (0.2, {"LeftShoulder": (-95, 0, -5), "LeftArm": (-85, 0, 0), "Spine1": (18, 0, 0), "Spine2": (4, -20, 0),
               "RightShoulder": (-30, 0, 10), "RightArm": (-100, 0, 0), "LeftThigh": (-35, 0, 0), "LeftLeg": (40, 0, 0)}),
        (0.3, {"LeftShoulder": (-135, 0, -5), "LeftArm": (-45, 0, 0), "Spine1": (-6, 0, 0), "Spine2": (-6, -15, 0),
                "RightShoulder": (-30, 0, 10), "RightArm": (-100, 0, 0), "LeftThigh": (-15, 0, 0), "RightThigh": (0, 0, 0)}),
        (0.4, {"LeftShoulder": (-140, 0, -5), "LeftArm": (-50, 0, 0), "Spine1": (-6, 0, 0)})],
        [(0.1, "PushSpineForward", 0.6), (0.12, "PlaySwishSound", None), (0.14, "EnableLeftFist", None), (0.15, "PunchLeftHand", upper),
         (0.2, "JumpUp", 2.5), (0.34, "PushLeftHandUp", None), (0.53, "ExitState", None)]),
        "Punch Uppercut Damage", "Drop low, come up under the chin. Sends them up and over.", 300, slowForTime=0.2, legCorrection=True)

    spin_up = message(A + "Data/Shoryuken Data", instantForce=(1.5, 7, 0), force=(4, 45, 0), time=0.35, speed=28, specialEffect=True)
    settle = message(A + "Data/Settle Spin Data", time=0.35, multiplier=1.0)
    move(A + "Shoryuken", "SlowMovementMovementState", "Shoryuken", "Shoryuken", clip(1.0, [
        (0.1, merge(CROUCH, {"RightShoulder": (15, 0, 10), "RightArm": (-120, 0, 0)})),
        (0.18, {"RightShoulder": (-100, 0, 5), "RightArm": (-30, 0, 0), "Spine1": (10, 0, 0), "LeftThigh": (-40, 0, 0), "LeftLeg": (50, 0, 0)}),
        (0.3, {"RightShoulder": (-170, 0, 5), "RightArm": (-10, 0, 0), "LeftShoulder": (-20, 0, -30), "LeftArm": (-90, 0, 0),
                "Spine1": (-15, 0, 0), "LeftThigh": (-70, 0, 0), "LeftLeg": (90, 0, 0), "RightThigh": (5, 0, 0), "RightLeg": (30, 0, 0)}),
        (0.55, {"RightShoulder": (-165, 0, 5), "RightArm": (-15, 0, 0), "LeftThigh": (-60, 0, 0), "LeftLeg": (80, 0, 0)}),
        (0.8, merge(CROUCH, {"RightShoulder": (-40, 0, 10)}))],
        [(0.1, "PlaySwishSound", None), (0.12, "EnableRightFist", None), (0.13, "PunchRightHand", jab),
         (0.2, "DisableMaintainingHeights", None), (0.21, "LiftUpAndSpin", spin_up), (0.22, "PushRightHandUp", None),
         (0.45, "EnableRightFist", None),
         (0.7, "SlowAngularSpeedForTime", settle), (0.98, "ExitState", None)]),
        "Punch Shoryuken Damage", "A rising, spinning uppercut that carries you and them into the air.", 900,
        slowForTime=0.1, maintainHeights=False, holdUprightForceM=0.5)

    palms_force = "Moves/Attacks/Data/Hundred Palms Forces"
    write(palms_force, {"$type": "AnimationMessageForcesData", "armsForcesM": 1.6})
    poses, events = [], [(0.0, "MultiplyCharacterPhysicsForces", palms_force), (0.02, "Talk", 1.0), (0.05, "SlowXVelocityForTime", 1.0)]
    t = 0.04
    for i in range(10):
        side = "Left" if i % 2 == 0 else "Right"
        other = "Right" if side == "Left" else "Left"
        zs = -1 if side == "Left" else 1
        poses.append((t + 0.05, merge(GUARD, {side + "Shoulder": (-88, 0, -3 * zs), side + "Arm": (-4, 0, 0),
                                              other + "Shoulder": (-30, 0, 10 * zs), other + "Arm": (-115, 0, 0),
                                              "Spine2": (4, 14 * zs, 0), "Spine1": (10, 0, 0)})))
        events += [(t, "PlaySwishSound", None), (t + 0.01, "Enable" + side + "Fist", None), (t + 0.02, "Punch" + side + "Hand", jab)]
        t += 0.09
    events += [(t, "ReleaseControlOnMovementState", None), (t + 0.15, "ExitState", None)]
    move(A + "Hundred Palms", "SlowMovementMovementState", "Hundred Palms", "HundredPalms", clip(round(t + 0.18, 3), poses, events),
         "Punch 100Palms Damage", "A blur of fists: ten jabs in a second, with a war cry to match.", 700, slowForTime=1.0, legCorrection=True)

    move(A + "Spinning Backfist", "SlowMovementMovementState", "Spinning Backfist", "SpinningBackfist", clip(0.8, [
        (0.12, merge(GUARD, {"Spine2": (2, 40, 0)})),
        (0.3, {"LeftShoulder": (-85, 0, -80), "LeftArm": (-5, 0, 0), "RightShoulder": (-85, 0, 80), "RightArm": (-5, 0, 0), "Spine2": (2, -30, 0)}),
        (0.55, {"LeftShoulder": (-80, 0, -70), "LeftArm": (-10, 0, 0), "RightShoulder": (-80, 0, 70), "RightArm": (-10, 0, 0)}),
        (0.7, GUARD)],
        [(0.1, "PlaySwishSound", None), (0.12, "DisableMaintainingDirection", None), (0.14, "SpinCorkscrew", 14.0),
         (0.2, "EnableLeftFist", None), (0.2, "EnableRightFist", None), (0.45, "EnableLeftFist", None), (0.45, "EnableRightFist", None),
         (0.6, "EnableFacingDirection", 1.0), (0.62, "EnableLegCorrection", None), (0.78, "ExitState", None)]),
        "Punch Spin Damage", "Turn on the spot with both arms out: whoever stands around you gets a fist.", 450, slowForTime=0.4)

    move(A + "Straight Strike", "SlowMovementMovementState", "Straight Strike", "StraightStrike", clip(0.5, [
        (0.1, merge(GUARD, {"RightShoulder": (-30, 0, 12), "RightArm": (-120, 0, 0), "Spine2": (2, -20, 0)})),
        (0.2, merge(GUARD, {"RightShoulder": (-90, 0, 2), "RightArm": (-2, 0, 0), "Spine2": (6, 25, 0), "Spine1": (14, 0, 0),
                            "LeftThigh": (-40, 0, 0), "LeftLeg": (30, 0, 0), "RightThigh": (10, 0, 0)})),
        (0.35, GUARD)],
        [(0.08, "StepLeftLeg", 0.2), (0.12, "PlaySwishSound", None), (0.15, "EnableRightFist", None),
         (0.16, "PunchRightHand", heavy), (0.17, "PushSpineForward", 1.0), (0.48, "ExitState", None)]),
        "Punch Strike Damage", "Step in and drive a straight right through the target.", 200, slowForTime=0.2, legCorrection=True)

    move(A + "Serious Punch", "AdjustAnimationSpeedMovementState", "Serious Punch", "SeriousPunch", clip(1.1, [
        (0.4, merge(GUARD, {"RightShoulder": (25, 0, 15), "RightArm": (-130, 0, 0), "Spine2": (0, -35, 0), "Spine1": (-6, 0, 0),
                            "RightThigh": (15, 0, 0), "LeftThigh": (-30, 0, 0), "LeftLeg": (35, 0, 0)})),
        (0.52, merge(GUARD, {"RightShoulder": (-90, 0, 0), "RightArm": (0, 0, 0), "Spine2": (8, 35, 0), "Spine1": (18, 0, 0),
                             "LeftThigh": (-45, 0, 0), "LeftLeg": (35, 0, 0), "RightThigh": (20, 0, 0)})),
        (0.85, {"RightShoulder": (-85, 0, 0), "RightArm": (-5, 0, 0), "Spine1": (12, 0, 0)})],
        [(0.05, "Talk", 0.5), (0.1, "SetRockHardTime", 0.9), (0.42, "PlaySwishSound", None), (0.48, "EnableRightFist", None),
         (0.49, "PunchRightHand", heavy), (0.5, "PlaySound", s["whoosh"]), (1.08, "ExitState", None)]),
        "Punch Serious Damage", "Stop joking around. One slow, serious punch that nothing interrupts.", 1100,
        speedM=0.85, randomVarSpeedM=0.05, slowForTime=0.5, legCorrection=True)

    def normal_punch(side):
        zs = 1 if side == "Right" else -1
        other = "Left" if side == "Right" else "Right"
        return clip(0.42, [
            (0.06, merge(GUARD, {side + "Shoulder": (-45, 0, 6 * zs), side + "Arm": (-60, 0, 0)})),
            (0.13, merge(GUARD, {side + "Shoulder": (-88, 0, 3 * zs), side + "Arm": (-4, 0, 0), "Spine2": (6, 22 * zs, 0), "Spine1": (10, 0, 0),
                                 other + "Shoulder": (-35, 0, 10 * -zs)})),
            (0.3, GUARD)],
            [(0.03, "PlaySwishSound", None), (0.07, "Enable" + side + "Fist", None), (0.08, "Punch" + side + "Hand", jab),
             (0.2, "SlowXVelocityForTime", 0.15), (0.4, "ExitState", None)])

    write("Animations/Moves/NormalPunchLeft", normal_punch("Left"))
    STATES.append(("NormalPunchLeft", "Animations/Moves/NormalPunchLeft"))
    move(A + "Normal Punch", "AlternateLeftRightMovementState", "Normal Punch", "NormalPunch", normal_punch("Right"),
         "Punch Normal Damage", "A plain, honest punch with the hand nearest the enemy.", 50, locked=False,
         leftStateName="NormalPunchLeft", slowForTime=0.15, legCorrection=True)

    move(A + "Both Sides Punch", "SlowMovementMovementState", "Both Sides Punch", "BothSidesPunch", clip(0.5, [
        (0.1, merge(GUARD, {"Spine1": (-4, 0, 0)})),
        (0.2, {"RightShoulder": (-88, 0, 5), "RightArm": (-2, 0, 0), "LeftShoulder": (60, 0, -10), "LeftArm": (-5, 0, 0), "Spine1": (0, 0, 0),
               "LeftThigh": (-25, 0, 0), "RightThigh": (15, 0, 0)}),
        (0.35, GUARD)],
        [(0.1, "PlaySwishSound", None), (0.14, "EnableRightFist", None), (0.14, "EnableLeftFist", None),
         (0.15, "PunchRightHand", jab), (0.15, "PunchLeftHand", backfist), (0.48, "ExitState", None)]),
        "Punch Both Sides Damage", "Surrounded? Punch forwards and backwards at once.", 350, slowForTime=0.2, legCorrection=True)

    move(A + "Elbow Drop", "SlowMovementMovementState", "Elbow Drop", "ElbowDrop", clip(0.85, [
        (0.12, merge(CROUCH, {"RightShoulder": (-150, 0, 20), "RightArm": (-150, 0, 0)})),
        (0.35, {"RightShoulder": (-165, 0, 20), "RightArm": (-150, 0, 0), "Spine1": (-10, 0, 0), "LeftThigh": (-60, 0, 0), "LeftLeg": (80, 0, 0)}),
        (0.5, {"RightShoulder": (-40, 0, 30), "RightArm": (-150, 0, 0), "Spine1": (40, 0, 0), "Spine2": (20, 0, 0), "LeftThigh": (-60, 0, 0),
               "LeftLeg": (80, 0, 0), "RightThigh": (-60, 0, 0), "RightLeg": (80, 0, 0)}),
        (0.7, CROUCH)],
        [(0.12, "DisableLegCorrection", None), (0.15, "JumpForwardWithYForce", 1.6), (0.38, "PlaySwishSound", None),
         (0.4, "EnableRightFist", None), (0.42, "PushHandsDown", None), (0.7, "EnableLegCorrection", None), (0.83, "ExitState", None)]),
        "Punch Elbow Slam Damage", "Hop up and bring an elbow down on whoever is in front.", 500, slowForTime=0.1)

    hang = message(A + "Data/Ground Slam Hang", time=0.14, snapAxises=[2])
    move(A + "Ground Slam", "SlowMovementMovementState", "Ground Slam", "GroundSlam", clip(1.1, [
        (0.12, CROUCH),
        (0.35, {"LeftShoulder": (-170, 0, -15), "LeftArm": (-10, 0, 0), "RightShoulder": (-170, 0, 15), "RightArm": (-10, 0, 0),
                "Spine1": (-10, 0, 0), "LeftThigh": (-40, 0, 0), "LeftLeg": (70, 0, 0), "RightThigh": (-40, 0, 0), "RightLeg": (70, 0, 0)}),
        (0.6, merge(CROUCH, {"LeftShoulder": (-70, 0, -6), "LeftArm": (-5, 0, 0), "RightShoulder": (-70, 0, 6), "RightArm": (-5, 0, 0),
                             "Spine1": (40, 0, 0)})),
        (0.9, CROUCH)],
        [(0.14, "JumpUp", 6.0), (0.4, "LockTorsoHeight", hang), (0.55, "PlaySwishSound", None), (0.56, "EnableLeftFist", None),
         (0.56, "EnableRightFist", None), (0.57, "PushHandsDown", None), (0.62, "SpawnObject", "template:Effects/White Ring"),
         (0.63, "PlaySound", s["stomp"]), (1.08, "ExitState", None)]),
        "Punch GroundSlam", "Leap, hang in the air for a heartbeat, and pound the floor with both fists.", 800,
        slowForTime=0.2, maintainHeights=False)

    # the chop: a short wind-up that hands over to the strike
    chop = move(A + "Chop", "SlowMovementMovementState", "Chop", "Chop", clip(0.45, [
        (0.05, {"RightShoulder": (-160, 0, 20), "RightArm": (-60, 0, 0)}),
        (0.15, {"RightShoulder": (-60, 0, 5), "RightArm": (-5, 0, 0), "Spine1": (20, 0, 0)}),
        (0.3, {"RightShoulder": (-50, 0, 5), "RightArm": (-15, 0, 0), "Spine1": (12, 0, 0)})],
        [(0.03, "PlaySwishSound", None), (0.08, "EnableRightFist", None), (0.1, "PushHandsDown", None), (0.43, "ExitState", None)]),
        "Chop Damage", "The side of the hand, straight down on the collarbone.", 150, slowForTime=0.15, legCorrection=True)
    move(A + "Karate Chop", "RelayMovementState", "Karate Chop", "ChopWindUp", clip(0.3, [
        (0.2, merge(GUARD, {"RightShoulder": (-165, 0, 25), "RightArm": (-70, 0, 0), "Spine1": (-6, 0, 0), "LeftShoulder": (-70, 0, -10), "LeftArm": (-20, 0, 0)}))],
        [(0.05, "PlaySound", s["yell"])]),
        "Chop Damage", "Raise the hand with a shout, then bring down the chop.", 250, duration=0.28, nextState=chop, slowForTime=0.3, legCorrection=True)

    # --- kicks ---
    move(A + "Spin Kick", "SlowMovementMovementState", "Spin Kick", "SpinKick", clip(0.8, [
        (0.12, merge(GUARD, {"Spine2": (2, 35, 0)})),
        (0.22, merge(GUARD, {"RightThigh": (-90, 0, 0), "RightLeg": (5, 0, 0), "Spine1": (-20, 0, 0), "LeftLeg": (8, 0, 0)})),
        (0.55, merge(GUARD, {"RightThigh": (-80, 0, 0), "RightLeg": (10, 0, 0), "Spine1": (-15, 0, 0)})),
        (0.7, GUARD)],
        [(0.1, "PlaySwishSound", None), (0.12, "DisableMaintainingDirection", None), (0.14, "SpinCorkscrew", 7.0),
         (0.16, "EnableRightFoot", None), (0.42, "EnableRightFoot", None),
         (0.62, "EnableFacingDirection", 1.0),
         (0.63, "EnableLegCorrection", None), (0.78, "ExitState", None)]),
        "Spin Kick Damage", "A full turn with the leg out: hits on the way round, in front and behind.", 450, slowForTime=0.3)

    drop = message(A + "Data/Dropkick Data", instantForce=(6, 4.5, 0), force=(18, 8, 0), time=0.3)
    move(A + "Dropkick", "SlowMovementMovementState", "Dropkick", "Dropkick", clip(1.2, [
        (0.12, CROUCH),
        (0.3, {"LeftThigh": (-95, 0, 0), "LeftLeg": (5, 0, 0), "RightThigh": (-95, 0, 0), "RightLeg": (5, 0, 0), "Spine1": (-40, 0, 0),
               "Spine2": (-15, 0, 0), "LeftShoulder": (-30, 0, -60), "RightShoulder": (-30, 0, 60)}),
        (0.7, {"LeftThigh": (-80, 0, 0), "LeftLeg": (20, 0, 0), "RightThigh": (-80, 0, 0), "RightLeg": (20, 0, 0), "Spine1": (-30, 0, 0),
               "LeftShoulder": (-20, 0, -60), "RightShoulder": (-20, 0, 60)}),
        (1.0, CROUCH)],
        [(0.12, "PlaySwishSound", None), (0.14, "DisableMaintainingHeights", None), (0.15, "JumpForward", drop),
         (0.22, "EnableLeftFoot", None), (0.22, "EnableRightFoot", None), (0.24, "PowerKickLeftLegForward", None),
         (0.5, "WeakenSpineForces", None), (0.9, "TryGetUp", None), (1.18, "ExitState", None)]),
        "Dropkick Damage", "Jump feet first into the enemy. Getting up again is your problem.", 600,
        slowForTime=0.0, maintainHeights=False, holdUprightForceM=0.4)

    bike_lift = message(A + "Data/Bicycle Kick Lift", instantForce=(2, 6, 0), force=(6, 30, 0), offset=(0, 1, 0), time=0.35)
    bike_spin = message(A + "Data/Bicycle Kick Spin", speed=-14, time=0.35)
    move(A + "Bicycle Kick", "SlowMovementMovementState", "Bicycle Kick", "BicycleKick", clip(1.0, [
        (0.1, CROUCH),
        (0.28, {"LeftThigh": (-110, 0, 0), "LeftLeg": (10, 0, 0), "RightThigh": (-30, 0, 0), "RightLeg": (100, 0, 0), "Spine1": (-35, 0, 0)}),
        (0.42, {"RightThigh": (-120, 0, 0), "RightLeg": (5, 0, 0), "LeftThigh": (-30, 0, 0), "LeftLeg": (100, 0, 0), "Spine1": (-45, 0, 0)}),
        (0.56, {"LeftThigh": (-120, 0, 0), "LeftLeg": (5, 0, 0), "RightThigh": (-30, 0, 0), "RightLeg": (100, 0, 0), "Spine1": (-45, 0, 0)}),
        (0.8, CROUCH)],
        [(0.1, "LiftUp", bike_lift), (0.16, "SpinBackwards", bike_spin), (0.2, "PlaySwishSound", None),
         (0.24, "EnableLeftFoot", None), (0.25, "KickLeftLegForwardAndUp", None), (0.38, "EnableRightFoot", None),
         (0.39, "KickRightLegForwardAndUp", None), (0.52, "EnableLeftFoot", None), (0.53, "KickLeftLegForwardAndUp", None),
         (0.98, "ExitState", None)]),
        "Bicycle Kick Damage", "Throw yourself back and pedal the air: three kicks up and over your head.", 750,
        slowForTime=0.0, maintainHeights=False, holdUprightForceM=0.3)

    move(A + "Knee Strike", "SlowMovementMovementState", "Knee Strike", "KneeStrike", clip(0.6, [
        (0.1, {"LeftShoulder": (-90, 0, -10), "LeftArm": (-30, 0, 0), "RightShoulder": (-90, 0, 10), "RightArm": (-30, 0, 0)}),
        (0.22, {"LeftShoulder": (-60, 0, -10), "LeftArm": (-90, 0, 0), "RightShoulder": (-60, 0, 10), "RightArm": (-90, 0, 0),
                "RightThigh": (-110, 0, 0), "RightLeg": (120, 0, 0), "Spine1": (15, 0, 0)}),
        (0.45, {"RightThigh": (-20, 0, 0), "RightLeg": (30, 0, 0)})],
        [(0.08, "GrabWithBothHands", 0.3), (0.16, "PlaySwishSound", None), (0.18, "EnableRightFoot", None),
         (0.19, "KickRightLegUp", None), (0.58, "ExitState", None)]),
        "KickKnee Damage", "Grab them by the collar and bring a knee up into the gut.", 300, slowForTime=0.2, legCorrection=True)

    move(A + "Groin Kick", "SlowMovementMovementState", "Groin Kick", "GroinKick", clip(0.55, [
        (0.1, merge(GUARD, {"Spine1": (8, 0, 0)})),
        (0.2, merge(GUARD, {"LeftThigh": (-70, 0, 0), "LeftLeg": (20, 0, 0), "RightThigh": (-70, 0, 0), "RightLeg": (20, 0, 0), "Spine1": (10, 0, 0)})),
        (0.4, GUARD)],
        [(0.1, "PlaySwishSound", None), (0.14, "EnableLeftFoot", None), (0.14, "EnableRightFoot", None),
         (0.15, "FrontFootForward", None), (0.53, "ExitState", None)]),
        "Groin Kick Damage", "A low, dishonest kick with the front foot. Doubles anyone over.", 200, slowForTime=0.2, legCorrection=True)

    flip = message(A + "Data/Somersault Spin", speed=-22, time=0.32)
    stamp = message(A + "Data/Somersault Stamp", instantForce=(0, -5, 0), force=(8, -60, 0), speed=-8, time=0.15)
    move(A + "Somersault Stamp", "SlowMovementMovementState", "Somersault Stamp", "SomersaultStamp", clip(1.1, [
        (0.15, merge(CROUCH, {"LeftThigh": (-60, 0, 0)})),
        (0.35, TUCK),
        (0.6, merge(TUCK, {"RightThigh": (-60, 0, 0), "RightLeg": (10, 0, 0)})),
        (0.75, {"RightThigh": (-30, 0, 0), "RightLeg": (5, 0, 0), "Spine1": (20, 0, 0), "LeftThigh": (-40, 0, 0), "LeftLeg": (70, 0, 0)}),
        (0.95, CROUCH)],
        [(0.05, "StepLeftLegSlow", None), (0.25, "LiftUpShort", None), (0.3, "SpinBackwards", flip), (0.32, "DisableMaintainingHeights", None),
         (0.62, "PlaySwishSound", None), (0.64, "EnableRightFoot", None), (0.65, "PushRightLeg", stamp), (0.72, "PlaySound", s["stomp"]),
         (1.08, "ExitState", None)]),
        "Somersault Stamp Kick Damage", "Step, flip over and come down heel first on the one below.", 850,
        slowForTime=0.0, maintainHeights=False, holdUprightForceM=0.3)

    poses, events = [], []
    t = 0.0
    for i in range(4):
        side = "Left" if i % 2 == 0 else "Right"
        poses.append((t + 0.08, merge(GUARD, {side + "Thigh": (-80, 0, 0), side + "Leg": (80, 0, 0), "Spine1": (10, 0, 0)})))
        poses.append((t + 0.16, merge(GUARD, {side + "Thigh": (-25, 0, 0), side + "Leg": (5, 0, 0), "Spine1": (14, 0, 0)})))
        step = ("Step" + side + "Leg", 0.18) if i < 2 else ("Step" + side + "LegSlow", None)
        events += [(t + 0.02, step[0], step[1]), (t + 0.1, "Enable" + side + "Foot", None), (t + 0.15, side + "FootStep", None),
                   (t + 0.15, "PlaySound", s["stomp"])]
        t += 0.2
    poses.append((t + 0.12, merge(GUARD, {"LeftThigh": (-95, 0, 0), "LeftLeg": (5, 0, 0), "Spine1": (-15, 0, 0)})))
    events += [(t, "PlaySwishSound", None), (t + 0.02, "PullLeftLegForward", None), (t + 0.08, "EnableLeftFoot", None),
               (t + 0.1, "KickLeftLegForward", None), (t + 0.3, "SlowXVelocityForTime", 0.3), (t + 0.45, "ExitState", None)]
    move(A + "Stampede", "SlowMovementMovementState", "Stampede", "Stampede", clip(round(t + 0.5, 3), poses, events),
         "Stampede Kick Damage", "March forward stamping on toes, then finish with a lunging front kick.", 650,
         slowForTime=0.0, legCorrection=True)

    sweep = message(A + "Data/Street Sweeper Data", instantForce=(7, 0, 0), force=(40, -12, 0), speed=-10, time=0.22)
    move(A + "Street Sweeper", "SlowMovementMovementState", "Street Sweeper", "StreetSweeper", clip(0.8, [
        (0.12, merge(CROUCH, {"Spine1": (35, 0, 0), "RightThigh": (-90, 0, 0), "RightLeg": (140, 0, 0), "LeftShoulder": (-60, 0, -40),
                              "RightShoulder": (-70, 0, 40), "RightArm": (-10, 0, 0)})),
        (0.3, {"Spine1": (40, 0, 0), "Spine2": (10, 30, 0), "LeftThigh": (-85, 0, 60), "LeftLeg": (0, 0, 0), "RightThigh": (-90, 0, 0),
               "RightLeg": (140, 0, 0), "RightShoulder": (-70, 0, 40), "RightArm": (-10, 0, 0)}),
        (0.6, CROUCH)],
        [(0.08, "DisableLegCorrection", None), (0.1, "StartDodging", 0.4), (0.12, "SetFeetToLowFriction", 0.5),
         (0.18, "PlaySwishSound", None), (0.2, "EnableLeftFoot", None), (0.21, "PushLeftLeg", sweep),
         (0.22, "PlaySound", s["brush"]), (0.65, "EnableLegCorrection", None), (0.78, "ExitState", None)]),
        "Street Sweeper Damage", "Drop to the floor and sweep the legs out from under everyone around.", 550, slowForTime=0.2)

    # --- head ---
    butt = message(A + "Data/Head Butt Data", force=(7, 0, 0), time=0.12)
    move(A + "Head Butt", "SlowMovementMovementState", "Head Butt", "HeadButt", clip(0.6, [
        (0.14, {"Head": (-30, 0, 0), "Spine1": (-15, 0, 0), "Spine2": (-10, 0, 0), "LeftShoulder": (-60, 0, -20), "LeftArm": (-60, 0, 0),
                "RightShoulder": (-60, 0, 20), "RightArm": (-60, 0, 0)}),
        (0.24, {"Head": (35, 0, 0), "Spine1": (30, 0, 0), "Spine2": (15, 0, 0), "LeftShoulder": (-50, 0, -20), "RightShoulder": (-50, 0, 20),
                "LeftThigh": (-30, 0, 0), "LeftLeg": (30, 0, 0)}),
        (0.42, {"Head": (5, 0, 0), "Spine1": (10, 0, 0)})],
        [(0.16, "PlaySwishSound", None), (0.18, "EnableHeadDamager", None), (0.19, "PushHeadForward", butt),
         (0.2, "SpinHeadForward", None), (0.21, "PushSpineForward", 0.8), (0.24, "PlaySound", s["bonk"]), (0.58, "ExitState", None)]),
        "HeadButt Damage", "Lean back and bring the forehead down on the nose.", 350, slowForTime=0.2, legCorrection=True)

    cannon = message(A + "Data/Cannonball Data", instantForce=(9, 4, 0), force=(20, 4, 0), time=0.35)
    move(A + "Cannonball", "SlowMovementMovementState", "Cannonball", "Cannonball", clip(1.3, [
        (0.15, CROUCH), (0.3, TUCK), (0.9, TUCK), (1.1, CROUCH)],
        [(0.14, "SetInvulnerabilityTime", 0.6), (0.15, "SetStunInvulnerabilityTime", 0.8), (0.18, "DisableMaintainingDirection", None),
         (0.2, "JumpForward", cannon), (0.22, "SpinSpineForward", None), (0.24, "EnableHeadDamager", None), (0.25, "EnableLeftFoot", None),
         (0.25, "EnableRightFoot", None), (0.26, "PlaySound", s["whoosh"]), (0.55, "EnableHeadDamager", None),
         (0.95, "EnableFacingDirection", 1.0), (1.0, "TryGetUp", None), (1.28, "ExitState", None)]),
        "CannonBall Damage", "Curl up into a ball and launch yourself through the crowd. Nothing hurts you on the way.", 950,
        slowForTime=0.0, maintainHeights=False, holdUprightForceM=0.0)

    # --- the odd ones ---
    distract_words = "Moves/Attacks/Data/Distract Words"
    write(distract_words, {"$type": "AnimationMessageSpeachData", "phrases": ["LOOK, FREE DONUTS!", "IS THAT THE CEO?", "YOUR FLY IS DOWN!", "BEHIND YOU!"]})
    # the ones in front look where the hero points: some stop fighting for a moment, all are confused
    look_away = message(A + "Data/Distract Data", range=4, time=1.5, playMovementState="Moves/Common/confusedState")
    move(A + "Distract", "SlowMovementMovementState", "Distract", "Distract", clip(0.9, [
        (0.2, {"LeftShoulder": (-120, 0, -30), "LeftArm": (-5, 0, 0), "Head": (-10, 25, 0), "Spine2": (0, 20, 0)}),
        (0.5, {"LeftShoulder": (-115, 0, -30), "LeftArm": (-5, 0, 0), "Head": (-10, 25, 0), "RightShoulder": (-80, 0, 30), "RightArm": (-20, 0, 0)}),
        (0.62, {"RightShoulder": (-90, 0, -5), "RightArm": (-5, 0, 0), "Spine2": (4, 20, 0)})],
        [(0.1, "SayWords", distract_words), (0.3, "CauseGossip", look_away), (0.5, "PlaySwishSound", None), (0.56, "EnableRightFist", None),
         (0.57, "PunchRightHand", slap), (0.88, "ExitState", None)]),
        "Confused Damage", "Point at something over their shoulder: the ones in front look away, and you flick them while they do.", 200, slowForTime=0.3, legCorrection=True)

    flex_force = "Moves/Attacks/Data/Flex Forces"
    write(flex_force, {"$type": "AnimationMessageForcesData", "armsForcesM": 1.4})
    move(A + "Super Flex", "SlowMovementMovementState", "Super Flex", "SuperFlex", clip(1.0, [
        (0.3, {"LeftShoulder": (-90, 0, -30), "LeftArm": (-130, 0, 0), "RightShoulder": (-90, 0, 30), "RightArm": (-130, 0, 0),
               "Spine1": (-8, 0, 0), "Spine2": (-8, 0, 0), "LeftThigh": (-15, 0, -10), "RightThigh": (-15, 0, 10)}),
        (0.5, {"LeftShoulder": (60, 0, -20), "LeftArm": (-5, 0, 0), "RightShoulder": (-88, 0, 20), "RightArm": (-5, 0, 0),
               "Spine1": (-4, 0, 0), "LeftThigh": (-15, 0, -10), "RightThigh": (-15, 0, 10)}),
        (0.8, {"LeftShoulder": (-90, 0, -70), "LeftArm": (-130, 0, 0), "RightShoulder": (-90, 0, 70), "RightArm": (-130, 0, 0)})],
        [(0.05, "CancelStun", None), (0.06, "ShakeOffGrabbedEnemies", None), (0.1, "SetRockHardTime", 0.8),
         (0.12, "MultiplyCharacterPhysicsForces", flex_force), (0.3, "PlaySound", s["flex"]), (0.32, "Shock", None),
         (0.34, "PushSpineForward", 0.7), (0.36, "PlaySwishSound", None), (0.37, "EnableLeftFist", None), (0.37, "EnableRightFist", None),
         (0.38, "PunchRightHand", heavy), (0.38, "PunchLeftHand", backfist), (0.98, "ExitState", None)]),
        "Flex Super Damage", "Flex so hard the arms snap out both ways and floor everyone in reach. Shrugs off grabs and stuns.", 1000,
        slowForTime=0.6, legCorrection=True)

    # body odour: lift the arms, waft, and the ones in front choke
    stink = message(A + "Data/Armpit Waft Data", range=5, force=(1, 1.5, 0), instantForce=(0, 0.3, 0),
                    damageData="DamageData/Choking On Body Odour", damageDataSpecial="DamageData/Choking On Body Odour", sound=s["stink"])
    move(A + "Armpit Waft", "SlowMovementMovementState", "Armpit Waft", "ArmpitWaft", clip(0.9, [
        (0.25, {"LeftShoulder": (-170, 0, -30), "LeftArm": (-100, 0, 0), "RightShoulder": (-170, 0, 30), "RightArm": (-100, 0, 0), "Spine1": (-6, 0, 0)}),
        (0.45, {"LeftShoulder": (-150, 0, -60), "LeftArm": (-110, 0, 0), "RightShoulder": (-150, 0, 60), "RightArm": (-110, 0, 0), "Spine2": (0, 15, 0)}),
        (0.65, {"LeftShoulder": (-170, 0, -30), "LeftArm": (-100, 0, 0), "RightShoulder": (-170, 0, 30), "RightArm": (-100, 0, 0), "Spine2": (0, -15, 0)})],
        [(0.25, "PlaySound", s["stink"]), (0.3, "ForwardShockwave", stink), (0.88, "ExitState", None)]),
        "Choking On Body Odour", "Raise both arms and let the day's sweat do the work: the ones in front choke.", 400,
        slowForTime=0.4, legCorrection=True)

    # reload upgrades: the restock's mutations
    move(A + "Restock Plus", "ReloadMovementState", "Restock Plus", "Restock", None, "Reload Level 2 Damage",
         "A bigger raid on the supply cupboard: three moves get a round back, and the next two shots hit harder.", 600,
         reloadForMovesCount=3, upgradeForMovesCount=2, slowForTime=0.3, canEndCombo=False, combinedMove=A + "Restock Deluxe")
    move(A + "Restock Deluxe", "ReloadMovementState", "Restock Deluxe", "Restock", None, "Reload Level 3 Damage",
         "Empty the whole supply cupboard: four moves get a round back, and the next four shots hit harder.", 900,
         reloadForMovesCount=4, upgradeForMovesCount=4, slowForTime=0.3, canEndCombo=False)

    # the office party: a third of the ones in front stop fighting and dance
    party_words = "Moves/Special/Office Party Words"
    write(party_words, {"$type": "AnimationMessageSpeachData", "phrases": ["OFFICE PARTY!", "IT'S FRIDAY!", "EVERYBODY DANCE!"]})
    dancing = "Moves/Reactions/Dancing"
    write(dancing, {"$type": "DancingMovementState", "moveName": "Dancing", "fullBodyAnimationState": "Dancing",
                    "duration": 5.0, "alwaysExitState": True, "holdUprightForceM": 0.8, "takeFullControl": True, "canInterrupt": True,
                    "canThinkDuring": False})
    dance_clip = clip(0.8, [
        (0.2, {"LeftShoulder": (-160, 0, -20), "LeftArm": (-20, 0, 0), "RightShoulder": (-20, 0, 30), "Spine2": (0, 20, 0),
               "LeftThigh": (-30, 0, 0), "LeftLeg": (40, 0, 0), "Head": (0, 0, 10)}),
        (0.4, {}),
        (0.6, {"RightShoulder": (-160, 0, 20), "RightArm": (-20, 0, 0), "LeftShoulder": (-20, 0, -30), "Spine2": (0, -20, 0),
               "RightThigh": (-30, 0, 0), "RightLeg": (40, 0, 0), "Head": (0, 0, -10)})],
        [(0.2, "LeftFootStep", None), (0.6, "RightFootStep", None)], loop=True)
    write("Animations/Moves/Dancing", dance_clip)
    STATES.append(("Dancing", "Animations/Moves/Dancing"))
    party = message("Moves/Special/Office Party Data", range=6, time=6, playMovementState=dancing)
    move("Moves/Special/Office Party", "CharacterMovementState", "Office Party", "OfficeParty", clip(1.2, [
        (0.3, {"LeftShoulder": (-170, 0, -20), "LeftArm": (-10, 0, 0), "RightShoulder": (-170, 0, 20), "RightArm": (-10, 0, 0), "Spine1": (-8, 0, 0)}),
        (0.6, {"LeftShoulder": (-150, 0, -40), "LeftArm": (-30, 0, 0), "RightShoulder": (-150, 0, 40), "RightArm": (-30, 0, 0), "Spine2": (0, 20, 0)}),
        (0.9, {"LeftShoulder": (-170, 0, -20), "LeftArm": (-10, 0, 0), "RightShoulder": (-170, 0, 20), "RightArm": (-10, 0, 0), "Spine2": (0, -20, 0)})],
        [(0.1, "SayWords", party_words), (0.35, "CauseGossip", party), (1.18, "ExitState", None)]),
        None, "Throw an office party: some of the ones in front forget the fight and dance.", 500, legCorrection=True)


def enemy_moves(s):
    shout = message(E + "Data/Boss Shout", time=0.8, force=(6, 2, 0), size=1.2, sound=s["yell"])
    taunts = E + "Data/Boss Taunts"
    write(taunts, {"$type": "AnimationMessageSpeachData", "phrases": ["IS THAT ALL YOU'VE GOT?", "YOU'LL NEVER MAKE PARTNER!", "BACK TO WORK!"]})
    move(E + "Enemy Boss Taunt", "SlowMovementMovementState", "Enemy Boss Taunt", "BossTaunt", clip(1.3, [
        (0.3, {"LeftShoulder": (-100, 0, -60), "LeftArm": (-60, 0, 0), "RightShoulder": (-100, 0, 60), "RightArm": (-60, 0, 0),
               "Spine1": (-10, 0, 0), "Head": (-20, 0, 0)}),
        (0.7, {"LeftShoulder": (-120, 0, -70), "LeftArm": (-40, 0, 0), "RightShoulder": (-120, 0, 70), "RightArm": (-40, 0, 0),
               "Spine1": (-14, 0, 0), "Head": (-25, 0, 0)}),
        (1.1, {"LeftShoulder": (-30, 0, -30), "RightShoulder": (-30, 0, 30)})],
        [(0.15, "SayWords", taunts), (0.35, "Shout", shout), (1.28, "ExitState", None)]),
        hero=False, slowForTime=1.0, legCorrection=True, canThinkDuring=False)

    def enemy(name, state, damage, clip_state=None, cls="SlowMovementMovementState", **fields):
        """An enemy move; clip_state names a clip authored for the heroes, played as it is."""
        return move(E + name, cls, name, clip_state or state, None, damage, hero=False, slowForTime=0.2, legCorrection=True, **fields)

    enemy("Enemy Head Butt", "HeadButt", "Enemy HeadButt Damage")
    enemy("Enemy Head Butt Harmless", "HeadButt", "Enemy HeadButt Damage Harmless")
    enemy("Enemy Boss Head Butt", "HeadButt", "Enemy Boss Head")
    enemy("Enemy Groin Kick", "GroinKick", "Enemy Kickgroin Damage")
    enemy("Enemy Groin Kick Harmless", "GroinKick", "Enemy Kickgroin Damage Harmless")
    enemy("Enemy Chop", "Chop", "Enemy Chop Damage")
    enemy("Enemy Elbow Drop", "ElbowDrop", "Enemy Elbow Slam Damage", maintainHeights=False)
    enemy("Enemy Ground Punch", "BossGroundPunch", "Enemy GroundPunch", maintainHeights=False)
    enemy("Enemy Spinning Punch", "SpinningBackfist", "Enemy Punch Spin Damage")
    enemy("Enemy Slap Parade", "SlapParade", "Slap Damage Parade Enemy", cls="AlternatingAnimationMovementState",
          _alternateAnimationName="SlapParadeLeft")
    enemy("Enemy Hard Slap", "SlapHard", "Enemy Slap Damage Hard", cls="AdjustAnimationSpeedMovementState",
          speedM=0.8, randomVarSpeedM=0.1, difficulty1AdditionalSpeedM=0.15, difficulty2AdditionalSpeedM=0.3)

    shove = clip(0.6, [
        (0.12, {"LeftShoulder": (-60, 0, -10), "LeftArm": (-110, 0, 0), "RightShoulder": (-60, 0, 10), "RightArm": (-110, 0, 0), "Spine1": (-4, 0, 0)}),
        (0.24, {"LeftShoulder": (-88, 0, -5), "LeftArm": (-5, 0, 0), "RightShoulder": (-88, 0, 5), "RightArm": (-5, 0, 0), "Spine1": (15, 0, 0),
                "LeftThigh": (-35, 0, 0), "LeftLeg": (30, 0, 0), "RightThigh": (10, 0, 0)}),
        (0.45, {})],
        [(0.14, "PlaySwishSound", None), (0.18, "EnableLeftFist", None), (0.18, "EnableRightFist", None),
         (0.2, "PushHandsForward", None), (0.58, "ExitState", None)])
    write("Animations/Enemies/Shove", shove)
    STATES.append(("Shove", "Animations/Enemies/Shove"))
    enemy("Enemy Shove", "Shove", "Enemy Damage Harmless")
    enemy("Enemy Big Shove", "Shove", "Enemy Damage Big Guy")

    # the janitor's broom: a flat swing along the floor and a smash from above
    write("Animations/Enemies/BroomSwing", clip(0.7, [
        (0.2, {"LeftShoulder": (-60, 0, 40), "LeftArm": (-40, 0, 0), "RightShoulder": (-50, 0, 60), "RightArm": (-30, 0, 0), "Spine2": (0, 40, 0), "Spine1": (15, 0, 0)}),
        (0.34, {"LeftShoulder": (-70, 0, -40), "LeftArm": (-10, 0, 0), "RightShoulder": (-80, 0, -10), "RightArm": (-10, 0, 0), "Spine2": (4, -40, 0), "Spine1": (25, 0, 0)}),
        (0.55, {"Spine1": (10, 0, 0)})],
        [(0.2, "PlaySwishSound", None), (0.26, "EnableLeftFist", None), (0.26, "EnableRightFist", None), (0.28, "PlaySound", s["brush"]),
         (0.68, "ExitState", None)]))
    STATES.append(("BroomSwing", "Animations/Enemies/BroomSwing"))
    write("Animations/Enemies/BroomSmash", clip(0.85, [
        (0.3, {"LeftShoulder": (-170, 0, -5), "LeftArm": (-30, 0, 0), "RightShoulder": (-170, 0, 5), "RightArm": (-30, 0, 0), "Spine1": (-12, 0, 0)}),
        (0.45, {"LeftShoulder": (-60, 0, -5), "LeftArm": (-5, 0, 0), "RightShoulder": (-60, 0, 5), "RightArm": (-5, 0, 0), "Spine1": (35, 0, 0)}),
        (0.7, {"Spine1": (15, 0, 0)})],
        [(0.3, "PlaySwishSound", None), (0.38, "EnableLeftFist", None), (0.38, "EnableRightFist", None), (0.4, "PushHandsDown", None),
         (0.46, "PlaySound", s["stomp"]), (0.83, "ExitState", None)]))
    STATES.append(("BroomSmash", "Animations/Enemies/BroomSmash"))
    enemy("Enemy Broom Swing", "BroomSwing", "Enemy Broom Damage")
    enemy("Enemy Broom Smash", "BroomSmash", "Enemy Broom Damage Down", maintainHeights=False)

    # playing dead: limp on the floor; a brain with a target gets up at once, anyone else after a while
    write("Animations/Enemies/PlayDead", clip(2.7, [
        (0.3, {"Spine1": (10, 0, 0), "Head": (20, 0, 0), "LeftShoulder": (-20, 0, -40), "RightShoulder": (-20, 0, 40),
               "LeftArm": (-10, 0, 0), "RightArm": (-10, 0, 0), "LeftThigh": (-10, 0, 0), "LeftLeg": (5, 0, 0), "RightThigh": (-20, 0, 0), "RightLeg": (30, 0, 0)}),
        (2.7, {"Spine1": (10, 0, 0), "Head": (20, 0, 0), "LeftShoulder": (-20, 0, -40), "RightShoulder": (-20, 0, 40),
               "LeftArm": (-10, 0, 0), "RightArm": (-10, 0, 0), "LeftThigh": (-10, 0, 0), "LeftLeg": (5, 0, 0), "RightThigh": (-20, 0, 0), "RightLeg": (30, 0, 0)})],
        [(2.5, "TryGetUp", None), (2.65, "ExitState", None)]))
    STATES.append(("PlayDead", "Animations/Enemies/PlayDead"))
    write(E + "Enemy Play Dead", {"$type": "FakeDeathMovementState", "moveName": "Enemy Play Dead", "fullBodyAnimationState": "PlayDead",
                                  "getUpState": "Moves/Common/getUpState", "slowForTime": 0.4, "maintainHeights": False,
                                  "holdUprightForceM": 0.0, "facingDirectionM": 0.0, "fullBodyJointFollowForceM": 0.3,
                                  "takeFullControl": True, "canInterrupt": True, "canThinkDuring": False})

    # the boss's last-ditch pistol, drawn when the fight turns against it
    write("Animations/Enemies/LastDitchShot", clip(1.1, [
        (0.25, {"RightShoulder": (-88, 0, 3), "RightArm": (-4, 0, 0), "LeftShoulder": (-70, 0, 20), "LeftArm": (-60, 0, 0)}),
        (0.9, {"RightShoulder": (-88, 0, 3), "RightArm": (-4, 0, 0), "LeftShoulder": (-70, 0, 20), "LeftArm": (-60, 0, 0)})],
        [(0.05, "ShowWeapon", 19), (0.2, "StartWeaponTargetting", None), (0.5, "FireWeapon", None), (0.75, "FireWeapon", None),
         (0.76, "UseAmmo", None), (0.9, "StopWeaponTargetting", None), (1.08, "ExitState", None)]))
    STATES.append(("LastDitchShot", "Animations/Enemies/LastDitchShot"))
    enemy("Enemy Last Ditch Shot", "LastDitchShot", "Enemy Bullet Pistol Boss Suicide Damage", showWeaponType="PistolSuicide")


def damage_sounds(s):
    """The catalogue's damage kinds swish and land with sounds of their own; the groin kick kicks upwards."""
    def edit(kind, **fields):
        path = os.path.join(RES, "DamageData", kind + ".json")
        d = json.load(open(path))
        for k, v in fields.items():
            d[k] = v
        with open(path, "w") as f:
            json.dump(d, f, indent=2)
            f.write("\n")

    for kind in ("HeadButt Damage", "Enemy HeadButt Damage", "Enemy HeadButt Damage Harmless", "Enemy Boss Head"):
        edit(kind, swishSound="Sounds/Swish", dealDamageToBodySound=s["bonk"])
    for kind in ("Enemy Broom Damage", "Enemy Broom Damage Down"):
        edit(kind, swishSound="Sounds/Swish", dealDamageToBodySound=s["brush"])
    for kind in ("Street Sweeper Damage", "CannonBall Damage"):
        edit(kind, swishSound="Sounds/Swish", dealDamageToBodySound="Sounds/KickHit")
    for kind in ("Enemy Damage Big Guy", "Enemy Damage Harmless"):
        edit(kind, swishSound="Sounds/Swish", dealDamageToBodySound="Sounds/PunchHit")
    # an uppercut's fist sweeps a tall arc and a flex throws the arms wide: both reach a little further
    edit("Punch Uppercut Damage", range=0.4)
    edit("Flex Super Damage", range=0.5)
    # an upward kick is what the groin perks look for
    edit("Groin Kick Damage", extraForce={"x": 1.5, "y": 2.5, "z": 0})


def main():
    s = author_sounds()
    damage_sounds(s)
    hero_moves(s)
    enemy_moves(s)

    # animator states
    controller_path = os.path.join(HERE, "Humanoid.json")
    controller = json.load(open(controller_path))
    names = {st["name"] for st in controller["states"]}
    for name, path in STATES:
        if name not in names:
            controller["states"].append({"name": name, "clip": path})
            names.add(name)
    with open(controller_path, "w") as f:
        json.dump(controller, f, indent=2)
        f.write("\n")

    # the move shop
    shop_path = os.path.join(RES, "Mobile", "Move Shop.json")
    shop = json.load(open(shop_path))
    listed = {e["move"] for e in shop["entries"]}
    for path, price, locked in HERO_MOVES:
        if path not in listed and price is not None:
            shop["entries"].append({"move": path, "price": price, "locked": locked})
    with open(shop_path, "w") as f:
        json.dump(shop, f, indent=2)
        f.write("\n")

    # the restock mutates into its bigger raids
    restock_path = os.path.join(RES, "Moves", "Attacks", "Restock.json")
    restock = json.load(open(restock_path))
    restock["combinedMove"] = A + "Restock Plus"
    with open(restock_path, "w") as f:
        json.dump(restock, f, indent=2)
        f.write("\n")

    # the everything archetype
    arch_path = os.path.join(RES, "Archetypes", "All Moves Archetype.json")
    arch = json.load(open(arch_path))
    for path, _, _ in HERO_MOVES:
        if path not in arch["startingMoves"]:
            arch["startingMoves"].append(path)
    with open(arch_path, "w") as f:
        json.dump(arch, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
