"""The two music loops, written as scores for the sequencer.

Both keep to pentatonic scales with open-fifth harmony, plucked zither leads, a round bass and a soft
hand-drum kit, so they sit behind play without tiring on repeat. Each is 16 bars in an A A' B A'' form.
"""

import instruments as ins
from sequencer import Song, note_number, phrase



def _hz(name_or_number):
    n = note_number(name_or_number) if isinstance(name_or_number, str) else name_or_number
    return ins.midi_hz(n)


def _vel(song, v, spread=0.06):
    return v * song.rng.uniform(1.0 - spread, 1.0 + spread)


def _lead(song, text, start_bar=0, voice="zither", gain=1.0):
    base = start_bar * song.steps_per_bar
    for step, length, midi, bend, accent in phrase(text, song.steps_per_bar):
        seconds = song.seconds(length)
        v = _vel(song, (1.0 if accent else 0.85) * gain)
        if voice == "zither":
            sig = ins.zither(ins.midi_hz(midi), seconds, v, song.rng, bend=1.0 if bend else 0.0)
        else:
            sig = ins.flute(ins.midi_hz(midi), seconds * 0.96, v, song.rng)
        song.place(voice, base + step, sig)


def _bass(song, roots, pattern):
    """pattern: (step, length, semitones above the root) per bar."""
    for bar, root in enumerate(roots):
        r = note_number(root)
        for step, length, interval in pattern:
            sig = ins.bass(ins.midi_hz(r + interval), song.seconds(length) * 0.9, _vel(song, 0.9), song.rng)
            song.place("bass", bar * song.steps_per_bar + step, sig)


def _pads(song, roots, octave_shift=12):
    for bar, root in enumerate(roots):
        r = note_number(root) + octave_shift
        sig = ins.pad([ins.midi_hz(r), ins.midi_hz(r + 7), ins.midi_hz(r + 12)], song.seconds(song.steps_per_bar), 0.8, song.rng)
        song.place("pad", bar * song.steps_per_bar, sig, jitter=0.0)


def _arpeggio(song, bars, chords, pattern, gain=0.45):
    """Broken chords on a second, quieter zither; chords lists note names per bar, pattern indexes them."""
    for bar, tones in zip(bars, chords):
        for k, index in enumerate(pattern):
            if index is None:
                continue
            step = bar * song.steps_per_bar + k * (song.steps_per_bar // len(pattern))
            sig = ins.zither(_hz(tones[index]), song.seconds(2), _vel(song, gain), song.rng, ring=1.2, bright=0.4)
            song.place("arp", step, sig)


def _drums(song, bars, taiko_steps, block_steps, shaker_every=2, fills=(), light=()):
    for bar in range(bars):
        base = bar * song.steps_per_bar
        soft = 0.6 if bar in light else 1.0
        for step, v in taiko_steps:
            song.place("drums", base + step, ins.taiko(_vel(song, v * soft), song.rng))
        for step, v in block_steps:
            song.place("drums", base + step, ins.woodblock(_vel(song, v * soft), song.rng))
        for step in range(0, song.steps_per_bar, shaker_every):
            v = 0.3 if (step // shaker_every) % 2 else 0.18
            song.place("shaker", base + step, ins.shaker(_vel(song, v * soft, 0.15), song.rng), jitter=0.006)
        if bar in fills:
            for step, v, pitch in ((12, 0.5, 1.0), (13, 0.4, 1.12), (14, 0.55, 0.9), (15, 0.45, 1.0)):
                song.place("drums", base + step, ins.tom(_vel(song, v), song.rng, pitch))


def bamboo_path(rng):
    """Bright D major pentatonic at 100 bpm: 16 bars, 38.4 s."""
    song = Song(100, 16, rng)
    melody = (
        "A4:4 B4:2 A4:2 F#4:4 E4:4 | D4:4 E4:2 F#4:2 A4:8~ | B4:4 D5:2 B4:2 A4:4 F#4:2 E4:2 | F#4:4 E4:2 D4:2 E4:8~ |"
        "A4:4> B4:2 A4:2 F#4:4 A4:4 | B4:2 D5:2 E5:4~ D5:4 B4:4 | A4:4 B4:2 A4:2 F#4:2 E4:2 D4:4 | E4:2 F#4:2 E4:4 D4:8~ |"
        "D5:4> E5:2 F#5:2 A5:4~ F#5:4 | E5:4 D5:2 E5:2 B4:8~ | D5:4 B4:2 A4:2 B4:2 D5:2 E5:4 | F#5:4 E5:2 D5:2 A4:8~ |"
        "A4:4> B4:2 A4:2 F#4:4 E4:4 | D4:4 E4:2 F#4:2 A4:4 B4:4 | D5:4 B4:2 A4:2 F#4:2 A4:2 E4:4 | D4:12~ r:4"
    )
    _lead(song, melody)
    roots = ["D2", "D2", "B1", "A1", "D2", "G1", "A1", "D2", "B1", "G1", "D2", "A1", "D2", "B1", "G1", "D2"]
    _bass(song, roots, [(0, 6, 0), (6, 2, 7), (8, 4, 12), (12, 4, 7)])
    _pads(song, roots, 24)
    chords = {
        "D2": ["D4", "A4", "D5", "E5"], "B1": ["B3", "F#4", "B4", "D5"], "A1": ["A3", "E4", "A4", "B4"],
        "G1": ["G3", "D4", "A4", "B4"],
    }
    arp_bars = list(range(8, 16))
    _arpeggio(song, arp_bars, [chords[roots[b]] for b in arp_bars], [0, 1, 2, 1, 3, 1, 2, 1])
    _drums(song, 16, taiko_steps=[(0, 0.9), (10, 0.55)], block_steps=[(4, 0.45), (12, 0.5)],
           fills=(7, 15), light=(0, 1, 2, 3))
    song.place("bell", 0, ins.chime(_hz("A5"), 0.35, rng), jitter=0.0)
    song.place("bell", 8 * song.steps_per_bar, ins.chime(_hz("D6"), 0.35, rng), jitter=0.0)
    out = song.mixdown(
        levels={"zither": 1.0, "arp": 0.8, "bass": 0.3, "pad": 0.3, "drums": 0.55, "shaker": 0.5, "bell": 0.6},
        sends={"zither": 0.35, "arp": 0.3, "pad": 0.4, "drums": 0.12, "bell": 0.5},
        reverb_room=0.8,
        echo=("zither", 3, 0.3, 0.22),
        squeeze=("zither", "arp", "drums"),
    )
    return out


def lantern_river(rng):
    """Calm A minor pentatonic at 84 bpm with a bamboo flute in the middle: 16 bars, about 45.7 s."""
    song = Song(84, 16, rng)
    opening = (
        "E4:4 G4:2 A4:2 G4:4 E4:4 | D4:4 E4:2 D4:2 C4:4 A3:4 | C4:4 D4:2 E4:2 G4:4 E4:2 D4:2 | E4:16~ |"
        "E4:4> G4:2 A4:2 C5:4~ A4:4 | G4:4 A4:2 G4:2 E4:4 D4:4 | C4:4 D4:2 E4:2 D4:4 C4:2 A3:2 | A3:16~"
    )
    middle = "A4:6 C5:2 D5:4 E5:4 | D5:4 C5:2 A4:2 G4:8 | A4:6 C5:2 D5:4 G5:2 E5:2 | E5:16"
    closing = "D5:4> C5:2 A4:2 G4:4 E4:4 | G4:4 A4:2 G4:2 E4:4 D4:4 | C4:4 D4:2 E4:2 G4:4 E4:2 D4:2 | A3:12~ r:4"
    _lead(song, opening, 0)
    _lead(song, middle, 8, voice="flute")
    _lead(song, closing, 12)
    roots = ["A1", "D2", "C2", "E2", "A1", "G1", "C2", "A1", "A1", "G1", "D2", "E2", "D2", "C2", "G1", "A1"]
    _bass(song, roots, [(0, 8, 0), (8, 4, 7), (12, 4, 12)])
    _pads(song, roots, 24)
    chords = {
        "A1": ["A3", "E4", "A4", "C5"], "D2": ["D4", "A4", "D5", "E5"], "C2": ["C4", "G4", "C5", "D5"],
        "E2": ["E4", "G4", "D5", "E5"], "G1": ["G3", "D4", "G4", "A4"],
    }
    arp_bars = list(range(8, 12))
    _arpeggio(song, arp_bars, [chords[roots[b]] for b in arp_bars], [0, 1, 2, 3, 2, 1, 2, None], gain=0.5)
    _drums(song, 16, taiko_steps=[(0, 0.85), (6, 0.45)], block_steps=[(8, 0.45)], shaker_every=2,
           fills=(15,), light=(0, 1, 2, 3, 8, 9, 10, 11))
    song.place("bell", 0, ins.chime(_hz("E6"), 0.3, rng), jitter=0.0)
    song.place("bell", 8 * song.steps_per_bar, ins.chime(_hz("A5"), 0.3, rng), jitter=0.0)
    out = song.mixdown(
        levels={"zither": 1.0, "flute": 0.3, "arp": 0.8, "bass": 0.3, "pad": 0.35, "drums": 0.5, "shaker": 0.4, "bell": 0.6},
        sends={"zither": 0.35, "flute": 0.45, "arp": 0.3, "pad": 0.4, "drums": 0.1, "bell": 0.5},
        reverb_room=0.82,
        echo=("zither", 4, 0.28, 0.2),
        squeeze=("zither", "arp", "drums"),
    )
    return out


# The calm one first: the sound manager picks at random, but a reader of the folder meets it first.
TRACKS = [lantern_river, bamboo_path]
