#!/usr/bin/env python3
"""Renders every sound of the game into content/sounds/ and writes the clips.json manifest.

    python3 tools/synth/generate.py            # all clips and music
    python3 tools/synth/generate.py --out DIR  # somewhere else (the checker uses this to prove determinism)
    python3 tools/synth/generate.py --only coinClip,win   # a few entries, manifest left alone

Python 3 standard library only. Every clip draws from its own generator seeded by its file name, so
the output is byte-identical on every run and one recipe can change without disturbing the rest.
"""

import json
import os
import random
import sys
import time
import zlib

sys.dont_write_bytecode = True

import dsp  # noqa: E402
import effects as fx  # noqa: E402
import music  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "content", "sounds")
MANIFEST = "clips.json"
SEED = 0x4B554E41  # fixed for the whole set; each file mixes in its own name

EFFECT_PEAK_DB = -3.0
# The flight loop plays under every other effect for seconds at a time, so it sits lower.
LOOP_PEAK_DB = -9.0

# Configuration fields in their declared order: (field, recipe or list of variant recipes, kind).
CLIPS = [
    ("btnClick", fx.btn_click, "sfx"),
    ("levelFails", [fx.level_fail(v) for v in range(3)], "sfx"),
    ("pickupItem", fx.pickup, "sfx"),
    ("unlockItemUI", fx.unlock, "sfx"),
    ("claimItem", fx.claim, "sfx"),
    ("coinClip", fx.coin, "sfx"),
    ("kunaiMove", fx.kunai_move, "loop"),
    ("kunaiHit", fx.kunai_hit, "sfx"),
    ("kunaiShots", [fx.kunai_shot(v) for v in range(3)], "sfx"),
    ("kunaiReturns", [fx.kunai_return(v) for v in range(3)], "sfx"),
    ("bombClips", [fx.bomb(v) for v in range(3)], "sfx"),
    ("hitTraps", [fx.hit_trap(v) for v in range(3)], "sfx"),
    ("enemyDies", [fx.enemy_cry(v) for v in range(3)], "sfx"),
    ("ninjaJump", fx.ninja_jump, "sfx"),
    ("ninjaLand", fx.ninja_land, "sfx"),
    ("ninjaAtk", fx.ninja_attack, "sfx"),
    ("throwHit", fx.throw_hit, "sfx"),
    ("ninjaThrow", fx.ninja_throw, "sfx"),
    ("enemyDie", fx.enemy_die, "sfx"),
    ("archerrshot", fx.archer_shot, "sfx"),
    ("gunshot", fx.gunshot, "sfx"),
    ("win", fx.victory, "sfx"),
    ("playerDead", fx.player_dead, "sfx"),
    ("laugh", [fx.laugh(v) for v in range(3)], "sfx"),
    # Not a configuration field: the sound manager's own track list, rotated at random.
    ("bgAudios", music.TRACKS, "music"),
]


def file_names(field, recipes):
    if isinstance(recipes, list):
        return ["%s_%d.wav" % (field, i + 1) for i in range(len(recipes))]
    return [field + ".wav"]


def rng_for(name):
    return random.Random(SEED ^ zlib.crc32(name.encode("utf-8")))


def finish(signal, kind):
    """Levels and edges: effects are trimmed and faded; loops keep their seam untouched."""
    if kind == "sfx":
        signal = dsp.dc_block(signal, 15.0)
        signal = dsp.trim_tail(signal)
        signal = dsp.fade(signal, 0.002, 0.015)
        return dsp.normalise(signal, EFFECT_PEAK_DB)
    if kind == "loop":
        return dsp.normalise(signal, LOOP_PEAK_DB)
    return signal  # music is mixed and levelled by its score


def render(field, recipes, kind):
    recipe_list = recipes if isinstance(recipes, list) else [recipes]
    for name, recipe in zip(file_names(field, recipes), recipe_list):
        yield name, dsp.wav_bytes(finish(recipe(rng_for(name)), kind))


def manifest():
    entries = {}
    for field, recipes, _ in CLIPS:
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
    known = {field for field, _, _ in CLIPS}
    if only is not None and not only <= known:
        print("unknown entries: " + ", ".join(sorted(only - known)))
        return 2
    os.makedirs(out, exist_ok=True)
    for field, recipes, kind in CLIPS:
        if only is not None and field not in only:
            continue
        started = time.time()
        for name, data in render(field, recipes, kind):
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
