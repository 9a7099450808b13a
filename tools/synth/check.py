#!/usr/bin/env python3
"""Checks the committed sounds without listening to them.

    python3 tools/synth/check.py               # self-test, then every committed sound
    python3 tools/synth/check.py --regenerate  # also re-renders everything and compares bytes
    python3 tools/synth/check.py --self-test   # only proves each check rejects a sound built to fail it

Per file: format (16-bit PCM mono at 22 050 Hz), length, clipping, peak ceiling, loudness against
its target, loudness left on small speakers, DC offset, clean edges and a prompt start for
one-shots, a seamless join for loops; per field: the manifest entry and variants that really differ.
Reads WAV files with the standard wave module only, independently of the generator's writer, and
keeps its own table of what every configuration field expects; the loudness meter is shared with
the generator and calibrated by the self-test.
"""

import json
import math
import os
import struct
import subprocess
import sys
import tempfile
import wave

sys.dont_write_bytecode = True

import loudness  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SOUNDS = os.path.join(ROOT, "content", "sounds")
MANIFEST = "clips.json"
RATE = 22050
MAX_TOTAL_BYTES = 8 * 1024 * 1024

# Loudness targets in LUFS (effects: loudest 100 ms; the flight loop and music: whole length).
SOFT, ACTION, VOICE, OUTCOME, BLAST, LOOP, MUSIC = -21.0, -16.0, -15.0, -14.0, -12.0, -26.0, -20.0

# field: (kind, shortest s, longest s, variants, LUFS) with variants None for one clip or (fewest, most).
EXPECTED = {
    "btnClick": ("sfx", 0.03, 0.25, None, SOFT),
    "levelFails": ("sfx", 1.0, 3.0, (2, 3), OUTCOME),
    "pickupItem": ("sfx", 0.2, 0.8, None, ACTION),
    "unlockItemUI": ("sfx", 0.6, 2.5, None, ACTION),
    "claimItem": ("sfx", 0.4, 1.5, None, ACTION),
    "coinClip": ("sfx", 0.2, 0.8, None, ACTION),
    "kunaiMove": ("loop", 0.5, 3.0, None, LOOP),
    "kunaiHit": ("sfx", 0.1, 0.5, None, ACTION),
    "kunaiShots": ("sfx", 0.12, 0.5, (2, 3), ACTION),
    "kunaiReturns": ("sfx", 0.15, 0.6, (2, 3), ACTION),
    "bombClips": ("sfx", 0.6, 2.5, (2, 3), BLAST),
    "hitTraps": ("sfx", 0.12, 0.6, (2, 3), ACTION),
    "enemyDies": ("sfx", 0.25, 1.2, (2, 3), VOICE),
    "ninjaJump": ("sfx", 0.08, 0.4, None, ACTION),
    "ninjaLand": ("sfx", 0.06, 0.4, None, ACTION),
    "ninjaAtk": ("sfx", 0.12, 0.6, None, ACTION),
    "throwHit": ("sfx", 0.08, 0.5, None, ACTION),
    "ninjaThrow": ("sfx", 0.08, 0.4, None, ACTION),
    "enemyDie": ("sfx", 0.2, 1.0, None, ACTION),
    "archerrshot": ("sfx", 0.15, 0.7, None, ACTION),
    "gunshot": ("sfx", 0.2, 1.0, None, BLAST),
    "win": ("sfx", 1.2, 3.5, None, OUTCOME),
    "playerDead": ("sfx", 0.6, 2.0, None, VOICE),
    "laugh": ("sfx", 0.4, 1.5, (2, 3), VOICE),
    "bgAudios": ("music", 30.0, 60.0, (2, 8), MUSIC),
}

PEAK_CEILING_DB = -0.9  # headroom for resampling and for two effects that overlap
LOUDNESS_TOLERANCE = 1.0  # LU either side of the target
EDGE_LIMIT = 0.005  # a one-shot must start and end within 0.5 % of full scale
ONSET_SECONDS = 0.04  # and come within 30 dB of its peak this soon after it starts
ONSET_DB = -30.0
SILENT_DB = -45.0
LEVEL_MARGIN_DB = 1.0
# Phone and laptop speakers give out below a few hundred hertz: a sound must keep most of its
# loudness without its bass, or a thud that booms on headphones is lost on them.
SMALL_SPEAKER_HZ = 300.0
SMALL_SPEAKER_DROP = 8.0
# A music track may lift and settle between its sections, but no stretch of it may stand out so far
# from the rest that the player reaches for the volume.
SECTION_SECONDS = 8.0
SECTION_SPREAD = 4.0


def db(v):
    return 20.0 * math.log10(max(v, 1e-12))


def read_wav(path):
    """(samples as floats, errors) for a mono 16-bit PCM file at RATE."""
    errors = []
    with open(path, "rb") as f:
        raw = f.read()
    if raw[:4] != b"RIFF" or raw[8:12] != b"WAVE":
        return [], ["not a RIFF/WAVE file"]
    if struct.unpack("<I", raw[4:8])[0] != len(raw) - 8:
        errors.append("RIFF size field does not match the file size")
    try:
        with wave.open(path, "rb") as w:
            if w.getcomptype() != "NONE":
                errors.append("compressed, expected PCM")
            if w.getnchannels() != 1:
                errors.append("%d channels, expected mono" % w.getnchannels())
            if w.getsampwidth() != 2:
                errors.append("%d-byte samples, expected 16-bit" % w.getsampwidth())
            if w.getframerate() != RATE:
                errors.append("%d Hz, expected %d" % (w.getframerate(), RATE))
            frames = w.readframes(w.getnframes())
    except (wave.Error, EOFError) as e:
        return [], ["unreadable: %s" % e]
    if errors:
        return [], errors
    count = len(frames) // 2
    ints = struct.unpack("<%dh" % count, frames[: count * 2])
    return [v / 32768.0 for v in ints], errors


def loudness_of(x, kind):
    return loudness.short_term(x, RATE) if kind == "sfx" else loudness.integrated(x, RATE)


def small_speaker(x):
    """x through a 12 dB per octave high pass at SMALL_SPEAKER_HZ (a Butterworth biquad)."""
    w = 2.0 * math.pi * SMALL_SPEAKER_HZ / RATE
    alpha = math.sin(w) / math.sqrt(2.0)
    cw = math.cos(w)
    a0 = 1.0 + alpha
    b0, b1, b2 = (1.0 + cw) / 2.0 / a0, -(1.0 + cw) / a0, (1.0 + cw) / 2.0 / a0
    a1, a2 = -2.0 * cw / a0, (1.0 - alpha) / a0
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for i, v in enumerate(x):
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, v, y1, y
        out[i] = y
    return out


def check_signal(x, kind, shortest, longest, target):
    """Every complaint about one decoded clip; empty when it is fine."""
    errors = []
    n = len(x)
    if n == 0:
        return ["no samples"]
    seconds = n / RATE
    if not shortest <= seconds <= longest:
        errors.append("%.2f s long, expected %.2f-%.2f s" % (seconds, shortest, longest))
    clipped = sum(1 for v in x if v >= 32767 / 32768.0 or v <= -1.0)
    if clipped:
        errors.append("%d clipped samples" % clipped)
    peak = max(abs(v) for v in x)
    if db(peak) > PEAK_CEILING_DB:
        errors.append("peak %.1f dBFS, above the %.1f dBFS ceiling" % (db(peak), PEAK_CEILING_DB))
    rms = math.sqrt(sum(v * v for v in x) / n)
    if db(rms) < SILENT_DB:
        errors.append("almost silent (%.1f dBFS RMS)" % db(rms))
    measured = loudness_of(x, kind)
    if abs(measured - target) > LOUDNESS_TOLERANCE:
        errors.append("loudness %.1f LUFS, expected %.1f +- %.1f" % (measured, target, LOUDNESS_TOLERANCE))
    if kind == "music":
        w, h = int(SECTION_SECONDS * RATE), int(SECTION_SECONDS * RATE / 4)
        for start in range(0, n - w + 1, h):
            section = loudness.integrated(x[start:start + w], RATE)
            if abs(section - measured) > SECTION_SPREAD:
                errors.append("the %.0f s from %.0f s are %.1f LU off the whole track" % (SECTION_SECONDS, start / RATE, section - measured))
                break
    drop = measured - loudness_of(small_speaker(x), kind)
    if drop > SMALL_SPEAKER_DROP:
        errors.append("loses %.1f LU on small speakers (above %.0f Hz only), at most %.0f" % (drop, SMALL_SPEAKER_HZ, SMALL_SPEAKER_DROP))
    if abs(sum(x) / n) > 0.01:
        errors.append("DC offset %.3f" % (sum(x) / n))
    if kind == "sfx":
        if abs(x[0]) > EDGE_LIMIT or abs(x[-1]) > EDGE_LIMIT:
            errors.append("starts or ends on a step (%.3f, %.3f): it will click" % (x[0], x[-1]))
        onset = next((i for i, v in enumerate(x) if db(abs(v)) > db(peak) + ONSET_DB), n)
        if onset / RATE > ONSET_SECONDS:
            errors.append("first sound only after %.0f ms" % (1000.0 * onset / RATE))
    else:
        # The jump from the last sample back to the first must look like any other step of the clip.
        steps = sorted(abs(b - a) for a, b in zip(x, x[1:]))
        typical = steps[int(0.99 * (len(steps) - 1))]
        seam = abs(x[0] - x[-1])
        if seam > 1.1 * typical + 1e-4:
            errors.append("loop seam jumps by %.3f, more than 99 %% of the clip's own steps (%.3f)" % (seam, typical))
        # Nor may the level jump there more than it does at almost any other moment of the clip:
        # music rises on every downbeat, but a loop that fades or drops its tails jumps far more.
        change, usual = level_changes(x)
        if change > usual + LEVEL_MARGIN_DB:
            errors.append("level changes by %.1f dB across the loop point, at most %.1f dB elsewhere in 99 %% of the clip"
                          % (change, usual))
    return errors


def level_changes(x, window=0.02, hop=0.005):
    """(level change across the loop point, its 99th percentile over every other point), in dB,
    each comparing the RMS of the window before a point with the window after it, read circularly."""
    n = len(x)
    w = max(1, int(window * RATE))
    h = max(1, int(hop * RATE))
    squares = [v * v for v in x]
    # Circular prefix sums: the energy of any window, wrapping past the end, in constant time.
    prefix = [0.0]
    for v in squares + squares[:w]:
        prefix.append(prefix[-1] + v)

    def level(start):
        start %= n
        return db(math.sqrt((prefix[start + w] - prefix[start]) / w))

    def change(point):
        return abs(level(point) - level(point - w))

    others = sorted(change(p) for p in range(w, n - w, h))
    usual = others[int(0.99 * (len(others) - 1))] if others else 0.0
    return change(0), usual


def near_copies(clips, limit=0.9):
    """Pairs of (name, samples) clips whose waveforms correlate above limit over their common length."""
    pairs = []
    for i, (name_a, a) in enumerate(clips):
        for name_b, b in clips[i + 1:]:
            n = min(len(a), len(b))
            dot = sum(a[k] * b[k] for k in range(n))
            norm = math.sqrt(sum(v * v for v in a[:n]) * sum(v * v for v in b[:n]))
            if norm > 0.0 and dot / norm > limit:
                pairs.append((name_a, name_b))
    return pairs


def check_manifest(folder):
    """Returns (errors, list of (field, kind, file name))."""
    path = os.path.join(folder, MANIFEST)
    if not os.path.isfile(path):
        return ["missing " + MANIFEST], []
    with open(path, encoding="utf-8") as f:
        try:
            manifest = json.load(f)
        except json.JSONDecodeError as e:
            return ["%s is not JSON: %s" % (MANIFEST, e)], []
    errors = []
    if not isinstance(manifest, dict):
        return [MANIFEST + " must hold one object"], []
    if list(manifest) != list(EXPECTED):
        missing = [k for k in EXPECTED if k not in manifest]
        extra = [k for k in manifest if k not in EXPECTED]
        if missing:
            errors.append("manifest lacks " + ", ".join(missing))
        if extra:
            errors.append("manifest has unknown entries " + ", ".join(extra))
        if not missing and not extra:
            errors.append("manifest entries are not in the configuration's order")
    files = []
    for field, value in manifest.items():
        if field not in EXPECTED:
            continue
        kind, _, _, variants, _ = EXPECTED[field]
        if variants is None:
            if not isinstance(value, str):
                errors.append("%s must name one file" % field)
                continue
            names = [value]
        else:
            if not isinstance(value, list) or not all(isinstance(v, str) for v in value):
                errors.append("%s must be a list of file names" % field)
                continue
            if not variants[0] <= len(value) <= variants[1]:
                errors.append("%s has %d clips, expected %d-%d" % (field, len(value), variants[0], variants[1]))
            names = value
        for name in names:
            if os.path.basename(name) != name or not name.endswith(".wav"):
                errors.append("%s: %r must be a plain .wav file name beside the manifest" % (field, name))
                continue
            files.append((field, kind, name))
    seen = [name for _, _, name in files]
    for name in sorted({n for n in seen if seen.count(n) > 1}):
        errors.append("%s is listed more than once" % name)
    listed = set(seen)
    for name in sorted(os.listdir(folder)):
        if name.endswith(".wav") and name not in listed:
            errors.append("%s is not listed in the manifest" % name)
    return errors, files


def check_folder(folder):
    """All problems of a sound folder, as (file, message) pairs, and how many files were checked."""
    problems = []
    errors, files = check_manifest(folder)
    problems += [(MANIFEST, e) for e in errors]
    total = 0
    variants = {}
    for field, kind, name in files:
        path = os.path.join(folder, name)
        if not os.path.isfile(path):
            problems.append((name, "missing (listed for %s)" % field))
            continue
        total += os.path.getsize(path)
        x, errors = read_wav(path)
        if not errors:
            _, shortest, longest, _, target = EXPECTED[field]
            errors = check_signal(x, kind, shortest, longest, target)
            variants.setdefault(field, []).append((name, x))
        problems += [(name, e) for e in errors]
    for clips in variants.values():
        for a, b in near_copies(clips):
            problems.append((b, "is a near copy of %s; a random pick between them changes nothing" % a))
    if total > MAX_TOTAL_BYTES:
        problems.append(("(all)", "%.1f MB of sound, budget is %.1f MB" % (total / 1048576.0, MAX_TOTAL_BYTES / 1048576.0)))
    return problems, len(files), total


def regenerate_matches(folder):
    """Re-renders into a temporary folder and lists every file that differs from the committed one."""
    with tempfile.TemporaryDirectory() as tmp:
        subprocess.run([sys.executable, os.path.join(HERE, "generate.py"), "--out", tmp], check=True,
                       stdout=subprocess.DEVNULL)
        differ = []
        def rendered(path):
            # Only what the generator writes; the folder also holds hand-written notes.
            return {n for n in os.listdir(path) if n.endswith(".wav") or n == MANIFEST}

        for name in sorted(rendered(tmp) | rendered(folder)):
            a, b = os.path.join(tmp, name), os.path.join(folder, name)
            if not (os.path.isfile(a) and os.path.isfile(b)):
                differ.append((name, "exists on one side only after regenerating"))
                continue
            with open(a, "rb") as fa, open(b, "rb") as fb:
                if fa.read() != fb.read():
                    differ.append((name, "differs from a fresh render"))
        return differ


def self_test():
    """Each bad sound must be rejected for the reason it was built to fail."""
    failures = []
    # The meter itself: a 997 Hz sine at -20 dBFS reads -23.0 LUFS by the standard's definition.
    sine = [0.1 * math.sin(2 * math.pi * 997 * i / RATE) for i in range(2 * RATE)]
    for label, value in (("short-term", loudness.short_term(sine, RATE)), ("integrated", loudness.integrated(sine, RATE))):
        if abs(value + 23.0) > 0.1:
            failures.append("meter: %s loudness of the reference sine is %.2f LUFS, not -23.0" % (label, value))
    tone = [0.1 * math.sin(2 * math.pi * 440 * i / RATE) * min(1.0, i / 50.0, (RATE // 2 - 1 - i) / 50.0)
            for i in range(RATE // 2)]
    loop = [0.35 * math.sin(2 * math.pi * 441 * i / RATE) for i in range(RATE)]
    tone_lufs = loudness_of(tone, "sfx")
    track = [0.2 * math.sin(2 * math.pi * 441 * i / RATE) for i in range(20 * RATE)]
    boom = [0.1 * math.sin(2 * math.pi * 70 * i / RATE) * min(1.0, i / 50.0, (RATE // 2 - 1 - i) / 50.0)
            for i in range(RATE // 2)]
    boom_gain = 10.0 ** ((tone_lufs - loudness_of(boom, "sfx")) / 20.0)
    boom = [v * boom_gain for v in boom]
    loop_lufs = loudness_of(loop, "loop")
    cases = [
        ("a good one-shot passes", tone, "sfx", None),
        ("a good loop passes", loop, "loop", None),
        ("clipping", [max(-1.0, min(32767 / 32768.0, 16.0 * v)) for v in tone], "sfx", "clipped"),
        ("a peak over the ceiling", [9.5 * v for v in tone], "sfx", "ceiling"),
        ("too loud", [1.5 * v for v in tone], "sfx", "loudness"),
        ("too quiet", [0.6 * v for v in tone], "sfx", "loudness"),
        ("a hard start", [0.05] + tone[1:], "sfx", "click"),
        ("a late start", [0.0] * 2000 + tone, "sfx", "first sound"),
        ("too long", tone * 3, "sfx", "long"),
        ("a broken loop seam", loop[: RATE - 17], "loop", "seam"),
        ("a faded loop", [v * (1.0 - i / RATE) for i, v in enumerate(loop)], "loop", "across the loop"),
        ("DC offset", [v * 0.5 + 0.02 for v in tone], "sfx", "DC"),
        ("bass only", boom, "sfx", "small speakers"),
        ("an even track passes", track, "music", None),
        ("a track with a quiet half", [v * (0.3 if i > len(track) // 2 else 1.0) for i, v in enumerate(track)], "music", "off the whole"),
    ]
    for label, x, kind, expect in cases:
        if kind == "music":
            errors = check_signal(x, kind, 10.0, 30.0, loudness_of(x, kind))
        else:
            errors = check_signal(x, kind, 0.2, 1.1, tone_lufs if kind == "sfx" else loop_lufs)
        if expect is None and errors:
            failures.append("%s: rejected (%s)" % (label, "; ".join(errors)))
        if expect is not None and not any(expect in e for e in errors):
            failures.append("%s: not caught (got %s)" % (label, errors or "no complaint"))
    quieter = [0.8 * v for v in tone]
    if near_copies([("a", tone), ("b", quieter)]) != [("a", "b")] or near_copies([("a", tone), ("b", loop)]):
        failures.append("near copies: a scaled copy must be caught and a different sound must not")
    with tempfile.TemporaryDirectory() as tmp:
        with open(os.path.join(tmp, MANIFEST), "w") as f:
            json.dump({"btnClick": "btnClick.wav", "levelFails": ["x.wav"]}, f)
        with open(os.path.join(tmp, "stray.wav"), "wb") as f:
            f.write(b"RIFF")
        problems, _, _ = check_folder(tmp)
        text = " | ".join(e for _, e in problems)
        for expect in ("lacks", "has 1 clips", "btnClick.wav: missing", "stray.wav is not listed"):
            probe = expect.split(": ")[-1]
            if probe not in text:
                failures.append("manifest check did not report %r (got %s)" % (expect, text))
    passed = 2 + len(cases) + 1 + 4 - len(failures)
    for f in failures:
        print("FAIL " + f)
    print("self-test: %d passed, %d failed" % (passed, len(failures)))
    return 1 if failures else 0


def main(argv):
    if "--self-test" in argv:
        return self_test()
    # A checker that no longer catches what it should would pass anything: prove it first.
    if self_test() != 0:
        print("the checks themselves are broken; the sounds were not checked")
        return 1
    folder = SOUNDS
    problems, count, total = check_folder(folder)
    if "--regenerate" in argv:
        problems += regenerate_matches(folder)
    for name, message in problems:
        print("%s: %s" % (name, message))
    bad = len({name for name, _ in problems})
    print("%d files, %.2f MB; %d passed, %d failed" % (count, total / 1048576.0, max(0, count - bad), bad))
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
