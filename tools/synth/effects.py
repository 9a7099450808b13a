"""One recipe per sound effect. Each takes a seeded random generator and returns a raw signal;
the generator trims, fades and levels it afterwards."""

import math

import dsp
from dsp import SR
from instruments import midi_hz


# --- shared gestures ---------------------------------------------------------------------------------


def whoosh(rng, seconds, f_lo, f_hi, peak_at=0.35, q=1.6, rise=True, start_level=0.0):
    """Air rushing past: band-passed noise whose centre sweeps while the level swells and fades.
    start_level above 0 makes it audible at once, for sounds that must answer an action."""
    n = dsp.samples(seconds)
    centre = dsp.breakpoints([(0.0, f_lo), (seconds * peak_at, f_hi), (seconds, f_lo * 1.3)], n, "exp") if rise else \
        dsp.breakpoints([(0.0, f_hi), (seconds * peak_at, f_hi * 0.8), (seconds, f_lo)], n, "exp")
    env = dsp.breakpoints([(0.0, math.sqrt(start_level)), (seconds * peak_at, 1.0), (seconds, 0.0)], n)
    env = [e * e for e in env]
    return dsp.apply(dsp.bandpass(dsp.noise(n, rng), centre, q), env)


def ring(freq, seconds, overtones):
    """Metal or glass ringing: inharmonic partials with their own decays."""
    return dsp.partials(freq, dsp.samples(seconds), overtones)


METAL = [(1.0, 0.5, 0.25), (1.47, 0.35, 0.18), (2.09, 0.3, 0.12), (2.56, 0.2, 0.09), (3.31, 0.12, 0.06)]
BELL = [(1.0, 0.6, 1.2), (2.0, 0.25, 0.8), (3.0, 0.12, 0.5), (4.2, 0.08, 0.3)]
GLASS = [(1.0, 0.7, 0.5), (2.76, 0.2, 0.25), (5.4, 0.1, 0.12)]


def thump(rng, seconds, f_start, f_end, drop=0.08, noise_lp=700.0, noise_gain=0.4):
    """Low body blow: a falling sine with a puff of dark noise."""
    n = dsp.samples(seconds)
    f = dsp.breakpoints([(0.0, f_start), (drop, f_end), (seconds, f_end * 0.9)], n, "exp")
    body = dsp.apply(dsp.sine(f, n), dsp.decay(n, seconds * 0.8))
    puff = dsp.apply(dsp.lowpass(dsp.noise(n, rng), noise_lp), dsp.decay(n, min(0.08, seconds * 0.4)))
    return [a + noise_gain * b for a, b in zip(body, puff)]


def knock(rng, seconds, freq, q, t60):
    """A short resonant burst of noise: the mid-range slap of a blow, which small speakers reproduce."""
    n = dsp.samples(seconds)
    return dsp.bandpass(dsp.apply(dsp.noise(n, rng), dsp.decay(n, t60)), freq, q)


def click(rng, seconds=0.01, hp=3000.0):
    n = dsp.samples(seconds)
    return dsp.apply(dsp.highpass(dsp.noise(n, rng), hp), dsp.decay(n, seconds * 0.6))


def tone(shape, freq, seconds, attack=0.005, t60=None, duty=0.5):
    n = dsp.samples(seconds)
    if shape == "square":
        x = dsp.square(freq, n, duty)
    elif shape == "saw":
        x = dsp.saw(freq, n)
    elif shape == "triangle":
        x = dsp.triangle(freq, n)
    else:
        x = dsp.sine(freq, n)
    env = dsp.adsr(n, attack, t60 or seconds, 0.0, min(0.03, seconds * 0.3)) if t60 else dsp.adsr(n, attack, seconds, 0.7, min(0.05, seconds * 0.3))
    return dsp.apply(x, env)


def sequence(parts, total):
    """Mixes (start seconds, signal, gain) parts into one clip of total seconds."""
    out = dsp.zeros(dsp.samples(total))
    for start, sig, gain in parts:
        dsp.add(out, sig, dsp.samples(start), gain)
    return out


def voice(rng, pitch, seconds, vowels, breath=0.15, growl=0.0, attack=0.015, release=0.06):
    """Glottal buzz through moving formants: cries, grunts and laughs.

    pitch is a curve in Hz; vowels is a list of (time, (F1, F2, F3)) points that the formants glide
    between. growl adds a subharmonic wobble that makes the voice rough.
    """
    n = dsp.samples(seconds)
    f = dsp.curve(pitch, n)
    jitter = dsp.lowpass(dsp.noise(n, rng), 30.0)
    f = [v * (1.0 + 0.06 * j) for v, j in zip(f, jitter)]
    buzz = dsp.saw(f, n)
    if growl > 0.0:
        sub = dsp.sine([v * 0.5 for v in f], n)
        buzz = [b * (1.0 - growl + growl * abs(s)) for b, s in zip(buzz, sub)]
    air = dsp.noise(n, rng)
    source = [b + breath * a for b, a in zip(buzz, air)]
    bands = []
    for k, (q, gain) in enumerate(((5.0, 1.0), (8.0, 0.6), (10.0, 0.3))):
        points = [(t, fm[k]) for t, fm in vowels]
        if points[-1][0] < seconds:
            points.append((seconds, points[-1][1]))
        bands.append((dsp.breakpoints(points, n, "exp"), q, gain))
    out = dsp.formants(source, bands)
    return dsp.apply(out, dsp.adsr(n, attack, seconds, 0.8, release))


VOWEL_A = (800.0, 1200.0, 2500.0)
VOWEL_E = (500.0, 1900.0, 2600.0)
VOWEL_I = (330.0, 2200.0, 2900.0)
VOWEL_O = (480.0, 850.0, 2400.0)
VOWEL_U = (350.0, 700.0, 2300.0)


def laugh_burst(rng, pitch, seconds, vowel):
    """One "ha": a breathy onset, then voiced, with the pitch falling a little."""
    n = dsp.samples(seconds)
    voiced = voice(rng, dsp.ramp(pitch * 1.06, pitch * 0.9, n, "exp"), seconds, [(0.0, vowel)], breath=0.25,
                   attack=0.02, release=0.04)
    h = dsp.samples(0.03)
    aspirate = dsp.formants(dsp.noise(h, rng), [(vowel[0], 3.0, 1.0), (vowel[1], 4.0, 0.7)])
    aspirate = dsp.apply(aspirate, dsp.breakpoints([(0.0, 0.0), (0.02, 1.0), (0.03, 0.3)], h))
    out = dsp.zeros(n + h)
    dsp.add(out, aspirate, 0, 0.5)
    dsp.add(out, voiced, h // 2, 1.0)
    return out


def zither_note(rng, note, seconds, droop=None, t60=1.4, bright=0.3):
    """A plucked zither string; droop = (semitones, start s, glide s) presses the note flat as it rings."""
    n = dsp.samples(seconds)
    f0 = midi_hz(note)
    f = f0
    if droop is not None:
        semitones, start, glide = droop
        held = dsp.samples(start)
        f = dsp.curve([f0] * held + dsp.ramp(f0, f0 * 2.0 ** (-semitones / 12.0), dsp.samples(glide), "exp"), n)
    return dsp.dc_block(dsp.pluck(f, n, rng, t60=t60, brightness=bright))


def brass(freq, seconds, vibrato=0.0, attack=0.03):
    """Bright horn: a saw whose filter opens with the attack."""
    n = dsp.samples(seconds)
    f = dsp.curve(freq, n)
    if vibrato:
        f = [v * 2.0 ** (vibrato * math.sin(2.0 * math.pi * 5.5 * i / SR) * min(1.0, i / (0.25 * SR)) / 12.0)
             for i, v in enumerate(f)]
    x = dsp.saw(f, n)
    cutoff = dsp.breakpoints([(0.0, 400.0), (attack * 2, 4200.0), (seconds, 1800.0)], n, "exp")
    env = dsp.adsr(n, attack, 0.4, 0.75, min(0.12, seconds * 0.3))
    return dsp.apply(dsp.lowpass(dsp.lowpass(x, cutoff), cutoff), env)


# --- interface ---------------------------------------------------------------------------------------


def btn_click(rng):
    n = dsp.samples(0.07)
    knock = dsp.bandpass(dsp.apply(dsp.noise(n, rng), dsp.decay(n, 0.003)), 1700.0, 7.0)
    blip = dsp.apply(dsp.sine(dsp.ramp(1500.0, 1100.0, n, "exp"), n), dsp.decay(n, 0.04))
    return [5.0 * a + 0.5 * b for a, b in zip(knock, blip)]


def coin(rng):
    """The classic two-step ding: a short low note jumping to a ringing high one."""
    first = dsp.apply(dsp.square(midi_hz(83), dsp.samples(0.07), 0.25), dsp.adsr(dsp.samples(0.07), 0.002, 0.2, 0.9, 0.01))
    second_n = dsp.samples(0.45)
    second = dsp.apply(dsp.square(midi_hz(88), second_n, 0.25), dsp.strike(second_n, 0.4))
    shine = ring(midi_hz(88) * 2.0, 0.45, GLASS)
    out = sequence([(0.0, first, 0.5), (0.065, dsp.lowpass(second, 5000.0), 0.5), (0.065, shine, 0.3)], 0.52)
    return out


def pickup(rng):
    """Quick rising arpeggio with a sparkle on top."""
    notes = [72, 76, 79, 84]
    parts = []
    for k, m in enumerate(notes):
        sig = dsp.apply(dsp.square(midi_hz(m), dsp.samples(0.12), 0.3), dsp.strike(dsp.samples(0.12), 0.12))
        parts.append((k * 0.045, dsp.lowpass(sig, 4500.0), 0.35))
    parts.append((0.18, ring(midi_hz(96), 0.35, GLASS), 0.3))
    sparkle = dsp.apply(dsp.highpass(dsp.noise(dsp.samples(0.25), rng), 6000.0), dsp.decay(dsp.samples(0.25), 0.2))
    parts.append((0.15, sparkle, 0.15))
    return sequence(parts, 0.55)


def unlock(rng):
    """Magic reveal: a shimmering upward sweep landing on a bell chord."""
    n = dsp.samples(0.6)
    sweep_f = dsp.ramp(300.0, 1500.0, n, "exp")
    trem = [0.6 + 0.4 * math.sin(2.0 * math.pi * 18.0 * i / SR) for i in range(n)]
    sweep = dsp.apply(dsp.apply(dsp.triangle(sweep_f, n), trem), dsp.breakpoints([(0.0, 0.0), (0.5, 1.0), (0.6, 0.2)], n))
    parts = [(0.0, sweep, 0.3)]
    for k, m in enumerate([72, 74, 76, 79, 81, 84]):
        parts.append((0.08 * k, ring(midi_hz(m), 0.5, GLASS), 0.22))
    for m in (72, 76, 79, 84):
        parts.append((0.55, ring(midi_hz(m), 1.2, BELL), 0.28))
    sparkle = dsp.apply(dsp.highpass(dsp.noise(dsp.samples(0.8), rng), 5000.0), dsp.decay(dsp.samples(0.8), 0.6))
    parts.append((0.5, sparkle, 0.1))
    return sequence(parts, 1.75)


def claim(rng):
    """Cheerful "ta-da": a grace note into a bright major chord."""
    parts = [(0.0, ring(midi_hz(79), 0.2, GLASS), 0.3)]
    for m in (84, 88, 91):
        parts.append((0.09, ring(midi_hz(m), 0.8, BELL), 0.3))
        parts.append((0.09, dsp.lowpass(tone("square", midi_hz(m), 0.3, t60=0.3, duty=0.25), 4000.0), 0.12))
    sparkle = dsp.apply(dsp.highpass(dsp.noise(dsp.samples(0.4), rng), 6000.0), dsp.decay(dsp.samples(0.4), 0.3))
    parts.append((0.09, sparkle, 0.12))
    return sequence(parts, 1.0)


# --- kunai and rope ----------------------------------------------------------------------------------

KUNAI_LOOP_SECONDS = 1.0
# Both repeat a whole number of times per loop, so the loop point falls on the same phase.
KUNAI_SPINS = 14
KUNAI_HUM_HZ = 392.0


def kunai_move(rng):
    """Spinning blade and humming rope, seamless when looped: the whirl repeats a whole number of
    times per loop and the noise bed is cross-faded into its own head."""
    n = dsp.samples(KUNAI_LOOP_SECONDS)
    overlap = dsp.samples(0.1)
    total = n + overlap
    spins = KUNAI_SPINS / KUNAI_LOOP_SECONDS
    bed = dsp.noise(total, rng)
    whirl = [0.55 + 0.45 * math.sin(2.0 * math.pi * spins * i / SR) ** 2 for i in range(total)]
    centre = [1500.0 + 700.0 * math.sin(2.0 * math.pi * spins * i / SR) for i in range(total)]
    air = dsp.apply(dsp.bandpass(bed, centre, 1.2), whirl)
    hum = dsp.sine(KUNAI_HUM_HZ, total)
    mixed = [a + 0.06 * h for a, h in zip(air, hum)]
    return dsp.loop_crossfade(mixed, overlap)


def kunai_hit(rng):
    """Short metallic thunk: blade into wood."""
    body = thump(rng, 0.18, 220.0, 90.0, drop=0.03, noise_lp=1500.0, noise_gain=0.6)
    metal = ring(1850.0 + rng.uniform(-60, 60), 0.25, METAL)
    return sequence([(0.0, click(rng, 0.008, 2000.0), 0.6), (0.0, body, 0.9), (0.002, metal, 0.45)], 0.3)


def kunai_shot(variant):
    def make(rng):
        seconds, lo, hi = [(0.22, 700.0, 3200.0), (0.26, 600.0, 2600.0), (0.3, 800.0, 3800.0)][variant]
        air = whoosh(rng, seconds, lo, hi, peak_at=0.3, q=2.2)
        shing = ring(2900.0 + 250.0 * variant, 0.2, [(1.0, 0.4, 0.15), (1.52, 0.25, 0.1), (2.3, 0.12, 0.07)])
        return sequence([(0.0, air, 1.0), (0.02, shing, 0.12)], seconds + 0.05)
    return make


def kunai_return(variant):
    def make(rng):
        seconds = [0.3, 0.36, 0.42][variant]
        air = whoosh(rng, seconds, 500.0 + 100.0 * variant, 2800.0, peak_at=0.6, q=1.3, rise=False,
                     start_level=0.3)
        zip_f = dsp.ramp(900.0 - 100.0 * variant, 1600.0, dsp.samples(seconds), "exp")
        zipper = dsp.apply(dsp.square(zip_f, dsp.samples(seconds), 0.1),
                           dsp.breakpoints([(0.0, 0.0), (seconds * 0.7, 0.6), (seconds, 0.0)], dsp.samples(seconds)))
        catch = dsp.bandpass(dsp.apply(dsp.noise(dsp.samples(0.05), rng), dsp.decay(dsp.samples(0.05), 0.01)), 1900.0, 6.0)
        return sequence([(0.0, air, 1.0), (0.0, dsp.lowpass(zipper, 2500.0), 0.05), (seconds - 0.02, catch, 3.0)], seconds + 0.06)
    return make


# --- weapons and traps -------------------------------------------------------------------------------


def bomb(variant):
    def make(rng):
        seconds = [1.3, 1.6, 1.9][variant]
        n = dsp.samples(seconds)
        cutoff = dsp.breakpoints([(0.0, 7000.0), (0.08, 2500.0), (seconds, 180.0)], n, "exp")
        blast = dsp.apply(dsp.lowpass(dsp.lowpass(dsp.noise(n, rng), cutoff), cutoff), dsp.decay(n, seconds * 0.7))
        boom_f = dsp.breakpoints([(0.0, 95.0 - 10.0 * variant), (0.25, 38.0), (seconds, 30.0)], n, "exp")
        boom = dsp.apply(dsp.sine(boom_f, n), dsp.adsr(n, 0.003, seconds * 0.6, 0.0, 0.05))
        crackle = dsp.zeros(n)
        for _ in range(18 + 10 * variant):
            at = dsp.samples(rng.uniform(0.1, seconds * 0.7))
            pop = dsp.apply(dsp.noise(dsp.samples(0.006), rng), dsp.decay(dsp.samples(0.006), 0.004))
            dsp.add(crackle, pop, at, rng.uniform(0.2, 0.6) * (1.0 - at / n))
        mixed = [1.6 * a + 1.1 * b + 0.5 * c for a, b, c in zip(blast, boom, crackle)]
        return dsp.saturate(mixed, 2.5)
    return make


def hit_trap(variant):
    def make(rng):
        spike = ring([1300.0, 1150.0, 1500.0][variant], 0.3, METAL)
        stab = dsp.apply(dsp.highpass(dsp.noise(dsp.samples(0.05), rng), 2500.0), dsp.decay(dsp.samples(0.05), 0.03))
        n = dsp.samples(0.22)
        squelch = dsp.apply(dsp.lowpass(dsp.noise(n, rng), dsp.ramp(2500.0, 300.0, n, "exp")), dsp.decay(n, 0.18))
        body = thump(rng, 0.25, 160.0, 70.0)
        return sequence([(0.0, stab, 0.6), (0.0, spike, 0.35), (0.01, squelch, 1.2), (0.0, body, 0.7)], 0.4)
    return make


def gunshot(rng):
    """Sharp crack, a noise burst with a low thump under it and a short room tail."""
    crack = click(rng, 0.006, 4000.0)
    n = dsp.samples(0.12)
    burst = dsp.apply(dsp.bandpass(dsp.noise(n, rng), 1800.0, 0.7), dsp.decay(n, 0.08))
    body = thump(rng, 0.25, 150.0, 45.0, drop=0.05, noise_lp=900.0)
    tn = dsp.samples(0.6)
    tail = dsp.apply(dsp.lowpass(dsp.noise(tn, rng), 1200.0), dsp.decay(tn, 0.5))
    mixed = sequence([(0.0, crack, 1.6), (0.0, burst, 2.6), (0.0, body, 0.8), (0.01, tail, 0.35)], 0.65)
    return dsp.saturate(mixed, 3.0)


def archer_shot(rng):
    """Bow string twang and the arrow's hiss."""
    n = dsp.samples(0.35)
    f = dsp.breakpoints([(0.0, 190.0), (0.05, 140.0), (0.35, 135.0)], n, "exp")
    string = dsp.apply(dsp.dc_block(dsp.pluck(f, n, rng, t60=0.25, brightness=0.2)), dsp.decay(n, 0.3))
    hiss = whoosh(rng, 0.25, 2000.0, 4500.0, peak_at=0.25, q=2.0)
    return sequence([(0.0, string, 1.0), (0.02, hiss, 0.6)], 0.4)


# --- the ninja -----------------------------------------------------------------------------------------


def ninja_jump(rng):
    air = whoosh(rng, 0.18, 500.0, 1800.0, peak_at=0.35, q=1.2)
    n = dsp.samples(0.12)
    hop = dsp.apply(dsp.sine(dsp.ramp(220.0, 480.0, n, "exp"), n), dsp.adsr(n, 0.005, 0.1, 0.0, 0.02))
    return sequence([(0.0, air, 1.0), (0.0, hop, 0.25)], 0.2)


def ninja_land(rng):
    """Feet meeting the floor: a low thump that small speakers still carry through its padded slap."""
    body = thump(rng, 0.16, 170.0, 65.0, drop=0.03, noise_lp=800.0, noise_gain=0.7)
    slap = knock(rng, 0.06, 520.0, 1.3, 0.035)
    n = dsp.samples(0.09)
    scuff = dsp.apply(dsp.bandpass(dsp.noise(n, rng), 2200.0, 1.0), dsp.decay(n, 0.06))
    return sequence([(0.0, body, 0.55), (0.0, slap, 5.0), (0.004, scuff, 0.6)], 0.2)


def ninja_attack(rng):
    """Sword slash: a fast bright swish ending in a steel ring."""
    air = whoosh(rng, 0.16, 1200.0, 5500.0, peak_at=0.5, q=1.5)
    steel = ring(3100.0, 0.3, [(1.0, 0.5, 0.25), (1.34, 0.3, 0.18), (2.02, 0.2, 0.12)])
    return sequence([(0.0, air, 1.0), (0.07, steel, 0.18)], 0.38)


def ninja_throw(rng):
    air = whoosh(rng, 0.17, 900.0, 3000.0, peak_at=0.25, q=1.8)
    return sequence([(0.0, air, 1.0), (0.0, click(rng, 0.01, 2500.0), 0.2)], 0.2)


def throw_hit(rng):
    """A thrown weapon landing on its target: a hard thud with a mid knock and a cracking edge."""
    body = thump(rng, 0.2, 220.0, 70.0, drop=0.03, noise_lp=1200.0, noise_gain=0.6)
    smack = knock(rng, 0.08, 700.0, 1.6, 0.045)
    crack = knock(rng, 0.04, 2600.0, 2.0, 0.025)
    return dsp.saturate(sequence([(0.0, body, 1.0), (0.0, smack, 5.0), (0.0, crack, 3.0)], 0.24), 2.0)


def laugh(variant):
    def make(rng):
        pitch, vowel, count, gap = [(240.0, VOWEL_A, 5, 0.16), (300.0, VOWEL_E, 6, 0.13), (170.0, VOWEL_O, 4, 0.19)][variant]
        parts = []
        for k in range(count):
            p = pitch * (1.0 - 0.035 * k) * rng.uniform(0.97, 1.03)
            parts.append((k * gap, laugh_burst(rng, p, gap * 0.62, vowel), 1.0 - 0.08 * k))
        return sequence(parts, count * gap + 0.05)
    return make


def player_dead(rng):
    """Struck down: a blow and a long sliding groan of a tone."""
    blow = thump(rng, 0.3, 200.0, 60.0, drop=0.05, noise_lp=1500.0, noise_gain=0.8)
    n = dsp.samples(1.1)
    f = dsp.breakpoints([(0.0, 520.0), (0.15, 500.0), (1.1, 110.0)], n, "exp")
    wobble = [v * 2.0 ** (0.4 * math.sin(2.0 * math.pi * 6.0 * i / SR) / 12.0) for i, v in enumerate(f)]
    groan = dsp.apply(dsp.lowpass(dsp.square(wobble, n, 0.35), dsp.ramp(2500.0, 400.0, n, "exp")), dsp.adsr(n, 0.02, 1.2, 0.7, 0.25))
    return sequence([(0.0, blow, 1.0), (0.08, groan, 0.45)], 1.25)


# --- enemies -------------------------------------------------------------------------------------------


def enemy_cry(variant):
    def make(rng):
        if variant == 0:
            seconds, pitch, vowels, growl = 0.45, [(0.0, 190.0), (0.45, 120.0)], [(0.0, VOWEL_A), (0.45, VOWEL_U)], 0.2
        elif variant == 1:
            seconds, pitch, vowels, growl = 0.75, [(0.0, 230.0), (0.2, 250.0), (0.75, 95.0)], [(0.0, VOWEL_A), (0.4, VOWEL_A), (0.75, VOWEL_O)], 0.5
        else:
            seconds, pitch, vowels, growl = 0.4, [(0.0, 320.0), (0.4, 150.0)], [(0.0, VOWEL_O), (0.4, VOWEL_U)], 0.1
        n = dsp.samples(seconds)
        return voice(rng, dsp.breakpoints(pitch, n, "exp"), seconds, vowels, breath=0.2, growl=growl, release=0.12)
    return make


def enemy_die(rng):
    """A puff of smoke as the body vanishes."""
    n = dsp.samples(0.5)
    puff = dsp.apply(dsp.lowpass(dsp.noise(n, rng), dsp.ramp(5000.0, 250.0, n, "exp")), dsp.adsr(n, 0.01, 0.4, 0.0, 0.05))
    m = dsp.samples(0.3)
    drop = dsp.apply(dsp.sine(dsp.ramp(700.0, 160.0, m, "exp"), m), dsp.adsr(m, 0.005, 0.25, 0.0, 0.03))
    return sequence([(0.0, puff, 1.2), (0.0, drop, 0.4)], 0.5)


# --- outcome -------------------------------------------------------------------------------------------


def victory(rng):
    """Fanfare: a zither glissando up the pentatonic scale into a held horn chord over a drum hit."""
    parts = []
    for k, m in enumerate([67, 69, 72, 74, 76, 79]):
        parts.append((k * 0.055, zither_note(rng, m, 0.8, t60=0.9), 0.45))
    t = 0.33
    for k, m in enumerate([72, 76, 79]):
        parts.append((t + 0.13 * k, brass(midi_hz(m), 0.13), 0.3))
    t2 = t + 0.42
    for m in (72, 76, 79, 84):
        parts.append((t2, brass(midi_hz(m), 1.3, vibrato=0.15), 0.22))
    drum = thump(rng, 0.6, 140.0, 55.0, drop=0.08, noise_lp=800.0)
    parts.append((t2, drum, 0.7))
    shimmer_n = dsp.samples(1.2)
    shimmer = dsp.apply(dsp.highpass(dsp.noise(shimmer_n, rng), 5500.0), dsp.decay(shimmer_n, 1.0))
    parts.append((t2, shimmer, 0.08))
    parts.append((t2, ring(midi_hz(96), 1.2, BELL), 0.12))
    return sequence(parts, t2 + 1.5)


def level_fail(variant):
    def make(rng):
        if variant == 0:
            # Muted horn sinking by semitones, the last note drooping with a wobble.
            parts = []
            for k, m in enumerate([67, 66, 65]):
                parts.append((k * 0.42, brass(midi_hz(m), 0.36, attack=0.04), 0.5))
            n = dsp.samples(1.1)
            f = dsp.breakpoints([(0.0, midi_hz(64)), (0.6, midi_hz(64)), (1.1, midi_hz(62))], n, "exp")
            parts.append((1.26, brass(f, 1.1, vibrato=0.5, attack=0.04), 0.5))
            return dsp.lowpass(sequence(parts, 2.45), 2200.0)
        if variant == 1:
            # Falling minor pentatonic on the zither; the last string is bent flat.
            parts = []
            for k, m in enumerate([76, 74, 69, 67]):
                parts.append((k * 0.3, zither_note(rng, m, 0.9, t60=1.0), 0.5))
            parts.append((1.2, zither_note(rng, 64, 1.2, droop=(1.0, 0.35, 0.5), t60=1.5), 0.6))
            return sequence(parts, 2.4)
        # Three slow soft tones stepping down a minor triad.
        parts = []
        for k, m in enumerate([69, 65, 62]):
            length = 0.45 if k < 2 else 1.0
            n = dsp.samples(length)
            sig = dsp.apply(dsp.lowpass(dsp.triangle(midi_hz(m), n), 1800.0), dsp.adsr(n, 0.03, 0.6, 0.6, 0.2))
            sub = dsp.apply(dsp.sine(midi_hz(m - 12), n), dsp.adsr(n, 0.03, 0.6, 0.6, 0.2))
            parts.append((k * 0.42, [a + 0.4 * b for a, b in zip(sig, sub)], 0.6))
        return sequence(parts, 1.95)
    return make
