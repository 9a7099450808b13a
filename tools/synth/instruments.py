"""Voices of the music: plucked zither lead, bamboo flute, bass, pad and a soft hand-drum kit.

Each voice is a function (frequency, seconds, velocity, rng, **options) -> signal, rendered in full
including its release tail; the sequencer decides where it lands.
"""

import math

import dsp
from dsp import SR

VIBRATO_RATE = 2.0 * math.pi * 5.2  # radians per second


def midi_hz(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def zither(freq, seconds, velocity, rng, bend=0.0, ring=2.2, bright=0.32):
    """Plucked silk-string lead. bend > 0 slides up into the note from bend semitones below,
    the ornament that gives the zither its voice."""
    n = dsp.samples(seconds + ring)
    if bend > 0.0:
        slide = dsp.samples(0.07)
        lo = freq * 2.0 ** (-bend / 12.0)
        f = dsp.ramp(lo, freq, slide, "exp") + [freq] * (n - slide)
    else:
        f = freq
    string = dsp.pluck(f, n, rng, t60=ring + 0.6 * seconds, brightness=bright, position=0.16)
    # A thin body: a low wooden resonance plus the bright pick noise.
    body = dsp.bandpass(string, 420.0, 1.4)
    pick = dsp.apply(dsp.highpass(dsp.noise(dsp.samples(0.012), rng), 2500.0), dsp.decay(dsp.samples(0.012), 0.01))
    out = [s + 0.35 * b for s, b in zip(string, body)]
    dsp.add(out, pick, 0, 0.25)
    # Damp the string when the note ends so fast passages do not smear.
    hold = dsp.samples(seconds)
    tail = dsp.decay(n - hold, min(ring, 0.9))
    for i in range(hold, n):
        out[i] *= tail[i - hold]
    return dsp.scale(dsp.dc_block(out), 0.9 * velocity)


def flute(freq, seconds, velocity, rng, vibrato=0.25):
    """Breathy bamboo flute: a scoop into pitch, delayed vibrato and band-passed breath noise."""
    release = 0.18
    n = dsp.samples(seconds + release)
    scoop = dsp.samples(0.06)
    f = []
    for i in range(n):
        t = i / SR
        base = freq * (2.0 ** (-0.35 / 12.0) + (1 - 2.0 ** (-0.35 / 12.0)) * i / scoop) if i < scoop else freq
        depth = vibrato * min(1.0, max(0.0, (t - 0.25) / 0.4))
        f.append(base * 2.0 ** (depth * math.sin(VIBRATO_RATE * t) / 12.0))
    tone = dsp.sine(f, n)
    second = dsp.sine([v * 2.0 for v in f], n)
    third = dsp.triangle([v * 3.0 for v in f], n)
    breath = dsp.bandpass(dsp.noise(n, rng), freq * 2.0, 2.0)
    mixed = [a + 0.18 * b + 0.04 * c + 0.22 * d for a, b, c, d in zip(tone, second, third, breath)]
    env = dsp.adsr(n, 0.07, 0.3, 0.8, release)
    return dsp.scale(dsp.lowpass(dsp.apply(mixed, env), 3500.0), 0.6 * velocity)



def bass(freq, seconds, velocity, rng):
    """Round plucked bass: sine plus a little triangle, a quick thump and a gentle decay."""
    release = 0.12
    n = dsp.samples(seconds + release)
    tone = dsp.sine(freq, n)
    edge = dsp.triangle(freq * 2.0, n)
    mixed = [a + 0.18 * b for a, b in zip(tone, edge)]
    env = dsp.adsr(n, 0.008, 0.5, 0.45, release, gate=seconds)
    return dsp.scale(dsp.lowpass(dsp.apply(mixed, env), 900.0), 0.8 * velocity)


def pad(freqs, seconds, velocity, rng):
    """Soft sustained open-fifth chord behind the lead."""
    release = 0.6
    n = dsp.samples(seconds + release)
    out = dsp.zeros(n)
    for k, f in enumerate(freqs):
        detune = 1.0 + 0.0025 * (1 if k % 2 else -1)
        dsp.add(out, dsp.triangle(f * detune, n, phase=rng.random()), 0, 1.0 / len(freqs))
    env = dsp.adsr(n, 0.45, 1.0, 0.85, release, gate=seconds)
    return dsp.scale(dsp.lowpass(dsp.apply(out, env), 1100.0), 0.5 * velocity)


def taiko(velocity, rng, pitch=1.0):
    """Low hand drum: a falling sine thump with a felt-soft attack."""
    n = dsp.samples(0.45)
    f = dsp.breakpoints([(0.0, 150.0 * pitch), (0.09, 62.0 * pitch), (0.45, 55.0 * pitch)], n, "exp")
    body = dsp.apply(dsp.sine(f, n), dsp.decay(n, 0.42))
    skin = dsp.apply(dsp.lowpass(dsp.noise(n, rng), 900.0), dsp.decay(n, 0.05))
    out = [a + 0.5 * b for a, b in zip(body, skin)]
    return dsp.scale(dsp.fade(out, 0.001, 0.02), velocity)


def tom(velocity, rng, pitch=1.0):
    """Small hand drum for fills."""
    n = dsp.samples(0.28)
    f = dsp.breakpoints([(0.0, 260.0 * pitch), (0.06, 180.0 * pitch), (0.28, 170.0 * pitch)], n, "exp")
    body = dsp.apply(dsp.sine(f, n), dsp.decay(n, 0.25))
    skin = dsp.apply(dsp.bandpass(dsp.noise(n, rng), 1200.0, 0.8), dsp.decay(n, 0.03))
    out = [a + 0.4 * b for a, b in zip(body, skin)]
    return dsp.scale(dsp.fade(out, 0.001, 0.02), velocity)


def woodblock(velocity, rng, pitch=1.0):
    """Hollow wooden knock for the back beat."""
    n = dsp.samples(0.12)
    click = dsp.apply(dsp.noise(n, rng), dsp.decay(n, 0.004))
    knock = dsp.bandpass(click, 1150.0 * pitch, 9.0)
    tone = dsp.partials(1150.0 * pitch, n, [(1.0, 0.5, 0.08), (2.31, 0.15, 0.04)])
    out = [4.0 * a + b for a, b in zip(knock, tone)]
    return dsp.scale(dsp.fade(out, 0.0005, 0.01), velocity)


def shaker(velocity, rng):
    n = dsp.samples(0.07)
    env = dsp.breakpoints([(0.0, 0.0), (0.012, 1.0), (0.07, 0.0)], n)
    out = dsp.apply(dsp.highpass(dsp.noise(n, rng), 4500.0), env)
    return dsp.scale(out, velocity)


def chime(freq, velocity, rng):
    """Small temple bell that marks the top of a phrase."""
    n = dsp.samples(2.5)
    out = dsp.partials(freq, n, [(1.0, 0.6, 2.4), (2.76, 0.25, 1.2), (5.4, 0.12, 0.6), (8.93, 0.05, 0.3)])
    return dsp.scale(dsp.fade(out, 0.003, 0.05), velocity)
