"""A tiny step sequencer that renders seamless music loops.

A song is a grid of sixteenth-note steps. Events are placed on named buses; every voice is rendered
whole and mixed in with wrap-around, so the tails of the last bar ring on into the first. Echo and
reverb run over two copies of the loop and keep the second, which is exactly the steady state the
player hears on every repeat after the first: the seam is inaudible because there is no seam.
The finished loop is turned to start a few milliseconds before beat one, at a quiet sample.
"""

import math

import dsp

NOTE_OFFSETS = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note_number(name):
    """MIDI number of a name such as "A4", "F#3" or "Bb2"."""
    letter = name[0].upper()
    rest = name[1:]
    shift = 0
    while rest and rest[0] in "#b":
        shift += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    if letter not in NOTE_OFFSETS or not rest.lstrip("-").isdigit():
        raise ValueError("bad note name: " + name)
    return 12 * (int(rest) + 1) + NOTE_OFFSETS[letter] + shift


def phrase(text, steps_per_bar=16):
    """Parses bars separated by "|", each of tokens NOTE:steps or r:steps.

    A trailing "~" slides into the note from below, a trailing ">" accents it. Every bar must fill
    exactly steps_per_bar steps, which catches most typing slips in a score.
    Returns (step, length, midi, bend, accent) tuples, step counted from the phrase start.
    """
    notes = []
    step = 0
    for bar_index, bar in enumerate(text.split("|")):
        bar_steps = 0
        for token in bar.split():
            bend = token.endswith("~")
            accent = token.endswith(">")
            token = token.rstrip("~>")
            name, _, length = token.partition(":")
            length = int(length)
            if name != "r":
                notes.append((step + bar_steps, length, note_number(name), bend, accent))
            bar_steps += length
        if bar_steps != steps_per_bar:
            raise ValueError("bar %d holds %d steps, expected %d" % (bar_index + 1, bar_steps, steps_per_bar))
        step += bar_steps
    return notes


class Song:
    def __init__(self, bpm, bars, rng, steps_per_beat=4, beats_per_bar=4):
        self.bpm = bpm
        self.bars = bars
        self.rng = rng
        self.steps_per_bar = steps_per_beat * beats_per_bar
        self.step_seconds = 60.0 / bpm / steps_per_beat
        self.total_steps = bars * self.steps_per_bar
        self.length = dsp.samples(self.total_steps * self.step_seconds)
        self.buses = {}

    def seconds(self, steps):
        return steps * self.step_seconds

    def bus(self, name):
        if name not in self.buses:
            self.buses[name] = dsp.zeros(self.length)
        return self.buses[name]

    def place(self, bus, step, signal, gain=1.0, jitter=0.004):
        """Mixes a rendered voice onto a bus at a step, nudged by a few milliseconds so it breathes."""
        at = dsp.samples(self.seconds(step)) + int(round(self.rng.uniform(-jitter, jitter) * dsp.SR))
        dsp.add(self.bus(bus), signal, at, gain, wrap=True)

    def twice(self, x):
        return x + x

    def steady(self, effect, x):
        """Runs an effect over two laps of the loop and keeps the second."""
        return effect(self.twice(x))[self.length:]

    def mixdown(self, levels, sends, reverb_room=0.8, echo=None, squeeze=()):
        """levels: bus -> gain; sends: bus -> reverb send; echo: (bus, delay steps, feedback, mix);
        squeeze: buses whose attack peaks are compressed down towards their body before mixing."""
        for name in squeeze:
            bus = self.bus(name)
            rms = math.sqrt(sum(v * v for v in bus) / len(bus))
            threshold = 20.0 * math.log10(rms) + 9.0
            self.buses[name] = self.steady(lambda s: dsp.compress(s, threshold, 4.0, 0.0005, 0.08), bus)
        out = dsp.zeros(self.length)
        for name, gain in levels.items():
            dsp.add(out, self.bus(name), 0, gain)
        if echo is not None:
            name, steps, feedback, mix = echo
            wet = self.steady(lambda s: dsp.echo(s, self.seconds(steps), feedback, 2500.0), self.bus(name))
            dsp.add(out, wet, 0, mix * levels[name])
        send = dsp.zeros(self.length)
        for name, amount in sends.items():
            dsp.add(send, self.bus(name), 0, amount * levels[name])
        wet = self.steady(lambda s: dsp.reverb(s, room=reverb_room), send)
        dsp.add(out, wet, 0, 1.0)
        return self.start_before_downbeat(self.steady(lambda s: dsp.dc_block(s, 25.0), out))

    def start_before_downbeat(self, x, earliest=0.04, latest=0.01):
        """Turns the loop so that it starts at the quietest sample shortly before the first downbeat.

        The loop is circular, so any turn of it repeats just as seamlessly; this one keeps the join
        away from the pluck and drum onsets on beat one, where a player that re-buffers or
        interpolates at the loop point would be most likely to click, and lets the first play start
        in the soft tail of the last bar instead of on a hit.
        """
        n = len(x)
        lo, hi = n - dsp.samples(earliest), n - dsp.samples(latest)
        start = min(range(lo, hi), key=lambda i: abs(x[i]) + abs(x[i] - x[i - 1]))
        return x[start:] + x[:start]
