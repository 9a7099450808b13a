#!/usr/bin/env python3
"""Checks the committed sounds without listening to them.

    python3 tools/synth/check.py               # manifest, formats, lengths, levels, edges, loop seams
    python3 tools/synth/check.py --regenerate  # also re-renders everything and compares bytes
    python3 tools/synth/check.py --self-test   # proves each check rejects a sound built to fail it

Reads WAV files with the standard wave module only, independently of the generator's writer, and
keeps its own table of what every configuration field expects.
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

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SOUNDS = os.path.join(ROOT, "content", "sounds")
MANIFEST = "clips.json"
RATE = 22050
MAX_TOTAL_BYTES = 8 * 1024 * 1024

# field: (kind, shortest s, longest s, variants) with variants None for one clip or (fewest, most).
EXPECTED = {
    "btnClick": ("sfx", 0.03, 0.25, None),
    "levelFails": ("sfx", 1.0, 3.0, (2, 3)),
    "pickupItem": ("sfx", 0.2, 0.8, None),
    "unlockItemUI": ("sfx", 0.6, 2.5, None),
    "claimItem": ("sfx", 0.4, 1.5, None),
    "coinClip": ("sfx", 0.2, 0.8, None),
    "kunaiMove": ("loop", 0.5, 3.0, None),
    "kunaiHit": ("sfx", 0.1, 0.5, None),
    "kunaiShots": ("sfx", 0.12, 0.5, (2, 3)),
    "kunaiReturns": ("sfx", 0.15, 0.6, (2, 3)),
    "bombClips": ("sfx", 0.6, 2.5, (2, 3)),
    "hitTraps": ("sfx", 0.12, 0.6, (2, 3)),
    "enemyDies": ("sfx", 0.25, 1.2, (2, 3)),
    "ninjaJump": ("sfx", 0.08, 0.4, None),
    "ninjaLand": ("sfx", 0.06, 0.4, None),
    "ninjaAtk": ("sfx", 0.12, 0.6, None),
    "throwHit": ("sfx", 0.08, 0.5, None),
    "ninjaThrow": ("sfx", 0.08, 0.4, None),
    "enemyDie": ("sfx", 0.2, 1.0, None),
    "archerrshot": ("sfx", 0.15, 0.7, None),
    "gunshot": ("sfx", 0.2, 1.0, None),
    "win": ("sfx", 1.2, 3.5, None),
    "playerDead": ("sfx", 0.6, 2.0, None),
    "laugh": ("sfx", 0.4, 1.5, (2, 3)),
    "bgAudios": ("music", 30.0, 60.0, (2, 8)),
}

# Peak windows in dBFS: effects about -3, the flight loop and the music clearly below.
PEAKS = {"sfx": (-3.5, -2.5), "loop": (-10.0, -8.0), "music": (-7.0, -5.0)}
EDGE_LIMIT = 0.005  # a one-shot must start and end within 0.5 % of full scale
ONSET_SECONDS = 0.04  # and be clearly audible this soon after it starts
ONSET_DB = -30.0
SILENT_DB = -45.0
LEVEL_MARGIN_DB = 1.0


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


def check_signal(x, kind, shortest, longest):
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
    lo, hi = PEAKS[kind]
    if not lo <= db(peak) <= hi:
        errors.append("peak %.1f dBFS, expected %.1f to %.1f" % (db(peak), lo, hi))
    rms = math.sqrt(sum(v * v for v in x) / n)
    if db(rms) < SILENT_DB:
        errors.append("almost silent (%.1f dBFS RMS)" % db(rms))
    if abs(sum(x) / n) > 0.01:
        errors.append("DC offset %.3f" % (sum(x) / n))
    if kind == "sfx":
        if abs(x[0]) > EDGE_LIMIT or abs(x[-1]) > EDGE_LIMIT:
            errors.append("starts or ends on a step (%.3f, %.3f): it will click" % (x[0], x[-1]))
        onset = next((i for i, v in enumerate(x) if db(abs(v)) > ONSET_DB), n)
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
        kind, _, _, variants = EXPECTED[field]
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
    for field, kind, name in files:
        path = os.path.join(folder, name)
        if not os.path.isfile(path):
            problems.append((name, "missing (listed for %s)" % field))
            continue
        total += os.path.getsize(path)
        x, errors = read_wav(path)
        if not errors:
            _, shortest, longest, _ = EXPECTED[field]
            errors = check_signal(x, kind, shortest, longest)
        problems += [(name, e) for e in errors]
    if total > MAX_TOTAL_BYTES:
        problems.append(("(all)", "%.1f MB of sound, budget is %.1f MB" % (total / 1048576.0, MAX_TOTAL_BYTES / 1048576.0)))
    return problems, len(files), total


def regenerate_matches(folder):
    """Re-renders into a temporary folder and lists every file that differs from the committed one."""
    with tempfile.TemporaryDirectory() as tmp:
        subprocess.run([sys.executable, os.path.join(HERE, "generate.py"), "--out", tmp], check=True,
                       stdout=subprocess.DEVNULL)
        differ = []
        for name in sorted(set(os.listdir(tmp)) | set(os.listdir(folder))):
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
    tone = [0.7 * math.sin(2 * math.pi * 440 * i / RATE) * min(1.0, i / 50.0, (RATE // 2 - 1 - i) / 50.0)
            for i in range(RATE // 2)]
    loop = [0.35 * math.sin(2 * math.pi * 441 * i / RATE) for i in range(RATE)]
    cases = [
        ("a good one-shot passes", tone, "sfx", None),
        ("a good loop passes", loop, "loop", None),
        ("clipping", [max(-1.0, min(32767 / 32768.0, 1.6 * v)) for v in tone], "sfx", "clipped"),
        ("a hard start", [0.5] + tone[1:], "sfx", "click"),
        ("a late start", [0.0] * 2000 + tone, "sfx", "first sound"),
        ("too long", tone * 3, "sfx", "long"),
        ("too quiet a peak", [v * 0.3 for v in tone], "sfx", "peak"),
        ("a broken loop seam", loop[: RATE - 17], "loop", "seam"),
        ("a faded loop", [v * (1.0 - i / RATE) for i, v in enumerate(loop)], "loop", "across the loop"),
        ("DC offset", [v * 0.5 + 0.2 for v in tone], "sfx", "DC"),
    ]
    failures = []
    for label, x, kind, expect in cases:
        errors = check_signal(x, kind, 0.2, 1.1)
        if expect is None and errors:
            failures.append("%s: rejected (%s)" % (label, "; ".join(errors)))
        if expect is not None and not any(expect in e for e in errors):
            failures.append("%s: not caught (got %s)" % (label, errors or "no complaint"))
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
    passed = len(cases) + 4 - len(failures)
    for f in failures:
        print("FAIL " + f)
    print("%d passed, %d failed" % (passed, len(failures)))
    return 1 if failures else 0


def main(argv):
    if "--self-test" in argv:
        return self_test()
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
