#!/usr/bin/env python3
"""Renders every sound of the game into content/sounds/ and writes the clips.json manifest.

    python3 tools/synth/generate.py            # all clips and music
    python3 tools/synth/generate.py --out DIR  # somewhere else (the checker uses this to prove determinism)
    python3 tools/synth/generate.py --only coinClip,win   # a few entries, manifest left alone

Python 3 standard library only. Every clip draws from its own generator seeded by its file name, so
the output is byte-identical on every run and one recipe can change without disturbing the rest.
"""

import json
import math
import os
import random
import sys
import time
import zlib

sys.dont_write_bytecode = True

import dsp  # noqa: E402
import effects as fx  # noqa: E402
import loudness  # noqa: E402
import music  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "content", "sounds")
MANIFEST = "clips.json"
SEED = 0x4B554E41  # fixed for the whole set; each file mixes in its own name

# No clip peaks above this, so playback resampling and mixing two effects keep some headroom.
CEILING_DB = -1.0
# Limiting may shave at most this much off a clip's transients to reach its loudness; a recipe that
# needs more is too spiky for its level and should be reshaped instead.
MAX_LIMIT_DB = 4.0

# Loudness targets in LUFS: effects by their loudest 100 ms, loop and music over their whole length.
SOFT = -21.0    # the button click, heard dozens of times a session
ACTION = -16.0  # the ninja's and the kunai's moves, hits and the interface rewards
VOICE = -15.0   # cries, laughs and the ninja's death
OUTCOME = -14.0  # the end of a level
BLAST = -12.0   # explosions and the gun
# The flight loop sits under everything else for seconds at a time.
LOOP = -26.0
# The game plays music at 0.4 of full volume, which puts it a further 8 dB under the effects.
MUSIC = -20.0

# Configuration fields in their declared order: (field, recipe or list of variant recipes, kind, LUFS).
CLIPS = [
    ("btnClick", fx.btn_click, "sfx", SOFT),
    ("levelFails", [fx.level_fail(v) for v in range(3)], "sfx", OUTCOME),
    ("pickupItem", fx.pickup, "sfx", ACTION),
    ("unlockItemUI", fx.unlock, "sfx", ACTION),
    ("claimItem", fx.claim, "sfx", ACTION),
    ("coinClip", fx.coin, "sfx", ACTION),
    ("kunaiMove", fx.kunai_move, "loop", LOOP),
    ("kunaiHit", fx.kunai_hit, "sfx", ACTION),
    ("kunaiShots", [fx.kunai_shot(v) for v in range(3)], "sfx", ACTION),
    ("kunaiReturns", [fx.kunai_return(v) for v in range(3)], "sfx", ACTION),
    ("bombClips", [fx.bomb(v) for v in range(3)], "sfx", BLAST),
    ("hitTraps", [fx.hit_trap(v) for v in range(3)], "sfx", ACTION),
    ("enemyDies", [fx.enemy_cry(v) for v in range(3)], "sfx", VOICE),
    ("ninjaJump", fx.ninja_jump, "sfx", ACTION),
    ("ninjaLand", fx.ninja_land, "sfx", ACTION),
    ("ninjaAtk", fx.ninja_attack, "sfx", ACTION),
    ("throwHit", fx.throw_hit, "sfx", ACTION),
    ("ninjaThrow", fx.ninja_throw, "sfx", ACTION),
    ("enemyDie", fx.enemy_die, "sfx", ACTION),
    ("archerrshot", fx.archer_shot, "sfx", ACTION),
    ("gunshot", fx.gunshot, "sfx", BLAST),
    ("win", fx.victory, "sfx", OUTCOME),
    ("playerDead", fx.player_dead, "sfx", VOICE),
    ("laugh", [fx.laugh(v) for v in range(3)], "sfx", VOICE),
    # Not a configuration field: the sound manager's own track list, rotated at random.
    ("bgAudios", music.TRACKS, "music", MUSIC),
]


def measure(signal, kind):
    return loudness.short_term(signal, dsp.SR) if kind == "sfx" else loudness.integrated(signal, dsp.SR)


def level(signal, kind, target, name):
    """Brings a clip to its loudness target under the ceiling, limiting its transients if it must."""
    ceiling = dsp.db_to_gain(CEILING_DB)
    y = dsp.scale(signal, dsp.db_to_gain(target - measure(signal, kind)))
    if kind != "sfx":
        # A limiter would have to wrap around the seam; a loop that needs one is mixed too hot.
        if dsp.peak(y) > ceiling:
            raise ValueError("%s peaks at %.1f dBFS at its loudness target" % (name, 20.0 * math.log10(dsp.peak(y))))
        return y
    over = 20.0 * math.log10(dsp.peak(y) / ceiling)
    if over > MAX_LIMIT_DB:
        raise ValueError("%s would need %.1f dB of limiting to reach %.0f LUFS" % (name, over, target))
    # Limiting costs a little loudness, which the next round gives back; two or three rounds settle.
    for _ in range(4):
        if dsp.peak(y) <= ceiling:
            break
        y = dsp.limit(y, CEILING_DB - 0.05)
        y = dsp.scale(y, dsp.db_to_gain(target - measure(y, kind)))
    return dsp.limit(y, CEILING_DB - 0.05)


def file_names(field, recipes):
    if isinstance(recipes, list):
        return ["%s_%d.wav" % (field, i + 1) for i in range(len(recipes))]
    return [field + ".wav"]


def rng_for(name):
    return random.Random(SEED ^ zlib.crc32(name.encode("utf-8")))


def finish(signal, kind, target, name):
    """Edges and level: effects are trimmed and faded; loops keep their seam untouched."""
    if kind == "sfx":
        signal = dsp.dc_block(signal, 15.0)
        signal = dsp.trim_tail(signal)
        signal = dsp.fade(signal, 0.002, 0.015)
        signal = level(signal, kind, target, name)
        # Limiting can lift the very first or last samples a hair; the edges must stay silent.
        return dsp.fade(signal, 0.002, 0.015)
    return level(signal, kind, target, name)


def render(field, recipes, kind, target):
    recipe_list = recipes if isinstance(recipes, list) else [recipes]
    for name, recipe in zip(file_names(field, recipes), recipe_list):
        yield name, dsp.wav_bytes(finish(recipe(rng_for(name)), kind, target, name))


def manifest():
    entries = {}
    for field, recipes, _, _ in CLIPS:
        names = file_names(field, recipes)
        entries[field] = names if isinstance(recipes, list) else names[0]
    return json.dumps(entries, indent=2) + "\n"


def main(argv):
    out = DEFAULT_OUT
    only = None
    args = list(argv)
    while args:
        a = args.pop(0)
        if a == "--out" and args:
            out = args.pop(0)
        elif a == "--only" and args:
            only = set(args.pop(0).split(","))
        else:
            print(__doc__.strip())
            return 2
    known = {field for field, _, _, _ in CLIPS}
    if only is not None and not only <= known:
        print("unknown entries: " + ", ".join(sorted(only - known)))
        return 2
    os.makedirs(out, exist_ok=True)
    for field, recipes, kind, target in CLIPS:
        if only is not None and field not in only:
            continue
        started = time.time()
        for name, data in render(field, recipes, kind, target):
            with open(os.path.join(out, name), "wb") as f:
                f.write(data)
            print("%-20s %8d bytes  %5.1f s" % (name, len(data), (len(data) - 44) / 2.0 / dsp.SR))
        if kind == "music":
            print("  (%s rendered in %.0f s)" % (field, time.time() - started))
    if only is None:
        with open(os.path.join(out, MANIFEST), "w", encoding="utf-8") as f:
            f.write(manifest())
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
