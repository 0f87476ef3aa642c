#!/usr/bin/env python3
"""Writes the game's music clips as synthesis recipes (run from this folder: python3 compose.py).

Each tune is a short loop of bass, chords, a lead line and drums. Its menu variant is the same score, muffled
and softer, with the same length, so the music manager can swap the two at the same playback position.
"""
import json

RATE = 32000
NOTE = {'C': 0, 'D': 2, 'E': 4, 'F': 5, 'G': 7, 'A': 9, 'B': 11}


def freq(name):
    """'A4' -> 440 Hz; sharps as 'C#4', flats as 'Bb3'."""
    letter, rest = name[0], name[1:]
    semis = NOTE[letter]
    if rest[0] == '#':
        semis += 1; rest = rest[1:]
    elif rest[0] == 'b':
        semis -= 1; rest = rest[1:]
    midi = 12 * (int(rest) + 1) + semis
    return round(440.0 * 2 ** ((midi - 69) / 12.0), 2)


def note(wave, f, start, dur, vol, **kw):
    layer = {"wave": wave, "frequency": f, "start": round(start, 4), "duration": round(dur, 4), "volume": vol,
             "attack": kw.pop("attack", 0.005), "decay": kw.pop("decay", 0.0), "sustain": kw.pop("sustain", 1.0),
             "release": kw.pop("release", 0.04)}
    layer.update(kw)
    return layer


def tune(bpm, bars, chords, bass, lead, drums, lead_wave="Square", pad_wave="Saw", swing=0.0, lead_vol=0.28):
    beat = 60.0 / bpm
    layers = []
    # chords: one per bar, three voices, soft saw through a low-pass
    for b in range(bars):
        for i, n in enumerate(chords[b % len(chords)]):
            layers.append(note(pad_wave, freq(n), b * 4 * beat, 4 * beat, 0.11, attack=0.08, release=0.25,
                               lowPass=1500, pan=(i - 1) * 0.35))
    # bass: list of (note, beats) per bar, repeated
    t = 0.0
    total = bars * 4 * beat
    while t < total - 1e-6:
        for n, beats in bass:
            if t >= total - 1e-6: break
            d = beats * beat
            if n != '-':
                layers.append(note("Triangle", freq(n), t, d * 0.92, 0.42, release=0.05, lowPass=900))
            t += d
    # lead: list of (note, beats)
    t = 0.0
    for n, beats in lead:
        d = beats * beat
        if n != '-' and t < total:
            layers.append(note(lead_wave, freq(n), t, min(d * 0.85, total - t), lead_vol, duty=0.3, attack=0.01,
                               decay=0.12, sustain=0.6, release=0.06, lowPass=3200, pan=0.15))
        t += d
    # drums: pattern string per bar of sixteenths: k kick, s snare, h hat, '.' rest
    step = beat / 4
    for b in range(bars):
        pat = drums[b % len(drums)]
        for i, c in enumerate(pat):
            st = b * 4 * beat + i * step + (swing * step if i % 2 == 1 else 0)
            if c == 'k':
                layers.append(note("Sine", 120, st, 0.22, 0.7, frequencyEnd=45, attack=0.001, decay=0.2, sustain=0,
                                   release=0.02, curve=2))
            elif c == 's':
                layers.append(note("Noise", 0, st, 0.16, 0.32, attack=0.001, decay=0.15, sustain=0, release=0.01,
                                   highPass=1200, lowPass=6000, curve=1.6))
            elif c == 'h':
                layers.append(note("Noise", 0, st, 0.05, 0.14, attack=0.001, decay=0.045, sustain=0, release=0.005,
                                   highPass=6000, curve=1.5, pan=-0.3))
    return {"duration": round(total, 4), "layers": layers}


def clip(path, recipe, menu=False, seed=7):
    r = {"sampleRate": RATE, "stereo": True, "seed": seed, "normalize": 0.8}
    r.update(recipe)
    if menu:
        # the slow-time variant: muffled and a little softer, same score and length
        r["lowPass"] = 650
        r["normalize"] = 0.55
    with open(path, "w") as f:
        json.dump({"$type": "AudioClip", "recipe": r}, f, indent=1)
        f.write("\n")


def office():
    chords = [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C3", "E3", "G3"], ["G3", "B3", "D4"]]
    bass = [("A2", 1), ("A2", 0.5), ("E2", 0.5), ("A2", 1), ("C3", 1),
            ("F2", 1), ("F2", 0.5), ("C3", 0.5), ("F2", 1), ("A2", 1),
            ("C3", 1), ("C3", 0.5), ("G2", 0.5), ("C3", 1), ("E3", 1),
            ("G2", 1), ("G2", 0.5), ("D3", 0.5), ("G2", 1), ("B2", 1)]
    lead = [("E5", 0.5), ("D5", 0.5), ("C5", 1), ("A4", 1), ("-", 1),
            ("C5", 0.5), ("D5", 0.5), ("E5", 1), ("F5", 1), ("E5", 1),
            ("G5", 1), ("E5", 0.5), ("C5", 0.5), ("D5", 1), ("-", 1),
            ("B4", 0.5), ("C5", 0.5), ("D5", 1), ("G4", 2)] * 2
    drums = ["k...h.s.k.h.s.h.", "k...h.s.k.k.s.hh"]
    return tune(124, 8, chords, bass, lead, drums)


def rooftop():
    chords = [["D3", "F3", "A3"], ["Bb2", "D3", "F3"], ["C3", "E3", "G3"], ["A2", "C#3", "E3"]]
    bass = [("D2", 0.5)] * 8 + [("Bb1", 0.5)] * 8 + [("C2", 0.5)] * 8 + [("A1", 0.5)] * 8
    lead = [("D5", 0.5), ("F5", 0.5), ("A5", 0.5), ("F5", 0.5), ("D5", 1), ("C5", 1),
            ("Bb4", 0.5), ("D5", 0.5), ("F5", 1), ("D5", 2),
            ("C5", 0.5), ("E5", 0.5), ("G5", 0.5), ("E5", 0.5), ("C5", 1), ("E5", 1),
            ("C#5", 1), ("E5", 1), ("A4", 2)] * 2
    drums = ["k.h.s.hkk.h.s.h.", "k.h.s.hkk.hks.sh"]
    return tune(140, 8, chords, bass, lead, drums, lead_wave="Saw", lead_vol=0.22)


def elevator():
    chords = [["D4", "F#4", "A4", "C#5"], ["B3", "D4", "F#4", "A4"], ["E4", "G4", "B4", "D5"], ["A3", "C#4", "E4", "G4"]]
    bass = [("D3", 1.5), ("A2", 0.5), ("D3", 2), ("B2", 1.5), ("F#2", 0.5), ("B2", 2),
            ("E3", 1.5), ("B2", 0.5), ("E3", 2), ("A2", 1.5), ("E2", 0.5), ("A2", 2)]
    lead = [("F#5", 1.5), ("E5", 0.5), ("D5", 1), ("A4", 1), ("B4", 2), ("D5", 2),
            ("G5", 1.5), ("F#5", 0.5), ("E5", 1), ("B4", 1), ("C#5", 3), ("-", 1)] * 2
    drums = ["h...h.h.h...h.h.", "h...h.h.h..hh.h."]
    return tune(96, 8, chords, bass, lead, drums, lead_wave="Sine", pad_wave="Triangle", swing=0.3, lead_vol=0.3)


def sting():
    layers = []
    for i, n in enumerate(["C4", "E4", "G4", "C5"]):
        layers.append(note("Saw", freq(n), 0.0, 1.6, 0.2, attack=0.005, decay=0.6, sustain=0.4, release=0.5,
                           lowPass=3000, lowPassEnd=800, pan=(i - 1.5) * 0.3))
    layers.append(note("Noise", 0, 0.0, 0.6, 0.25, attack=0.001, decay=0.5, sustain=0, release=0.05, highPass=3000,
                       curve=1.5))
    layers.append(note("Sine", 90, 0.0, 0.5, 0.7, frequencyEnd=40, attack=0.001, decay=0.45, sustain=0, release=0.03))
    return {"duration": 1.8, "layers": layers}


def victory():
    beat = 60.0 / 110
    melody = [("G4", 0.5), ("C5", 0.5), ("E5", 0.5), ("G5", 1.5), ("E5", 0.5), ("G5", 3),
              ("A4", 0.5), ("D5", 0.5), ("F5", 0.5), ("A5", 1.5), ("F5", 0.5), ("C6", 3)]
    layers, t = [], 0.0
    for n, b in melody:
        layers.append(note("Square", freq(n), t, b * beat * 0.9, 0.25, duty=0.25, decay=0.1, sustain=0.7,
                           release=0.08, lowPass=3500))
        layers.append(note("Saw", freq(n) / 2, t, b * beat * 0.9, 0.12, release=0.08, lowPass=1200))
        t += b * beat
    for i, n in enumerate(["C4", "E4", "G4"]):
        layers.append(note("Saw", freq(n), 0, t, 0.08, attack=0.2, release=0.6, lowPass=1400, pan=(i - 1) * 0.4))
    for k in range(int(t / beat)):
        layers.append(note("Sine", 120, k * beat, 0.2, 0.5, frequencyEnd=45, attack=0.001, decay=0.18, sustain=0,
                           release=0.02, curve=2))
    return {"duration": round(t + 0.6, 3), "layers": layers}


if __name__ == "__main__":
    for name, make, seed in (("Office", office, 3), ("Rooftop", rooftop, 5), ("Elevator", elevator, 9)):
        score = make()
        clip(name + ".json", score, seed=seed)
        clip(name + "Menu.json", score, menu=True, seed=seed)
    clip("Sting.json", sting())
    v = victory()
    clip("Victory.json", v)
    clip("VictoryMenu.json", v, menu=True)
