#!/usr/bin/env python3
"""Draws WAV files as spectrograms into one PNG, one strip per file, to look at sounds without
hearing them: pitch lines, sweeps, decays and clicks all show.

    python3 tools/synth/spectrogram.py OUT.png a.wav [b.wav ...] [--seconds-per-px 0.005]
"""

import cmath
import math
import struct
import sys
import wave
import zlib

sys.dont_write_bytecode = True

SIZE = 512  # FFT frame; 43 Hz bins at 22050 Hz
HEIGHT = 160


def fft(x):
    n = len(x)
    if n == 1:
        return x
    even = fft(x[0::2])
    odd = fft(x[1::2])
    out = [0j] * n
    for k in range(n // 2):
        t = cmath.exp(-2j * math.pi * k / n) * odd[k]
        out[k] = even[k] + t
        out[k + n // 2] = even[k] - t
    return out


def read(path):
    with wave.open(path, "rb") as w:
        n = w.getnframes()
        data = struct.unpack("<%dh" % n, w.readframes(n))
        return [v / 32768.0 for v in data], w.getframerate()


def strip(samples, rate, hop):
    window = [0.5 - 0.5 * math.cos(2.0 * math.pi * i / SIZE) for i in range(SIZE)]
    columns = []
    for start in range(0, max(1, len(samples) - SIZE), hop):
        frame = samples[start:start + SIZE]
        frame = frame + [0.0] * (SIZE - len(frame))
        spectrum = fft([complex(a * w, 0.0) for a, w in zip(frame, window)])
        col = []
        for y in range(HEIGHT):
            # Logarithmic frequency axis from 50 Hz to the Nyquist frequency, high at the top.
            f = 50.0 * (rate / 2.0 / 50.0) ** ((HEIGHT - 1 - y) / (HEIGHT - 1))
            b = min(SIZE // 2 - 1, int(f * SIZE / rate))
            mag = abs(spectrum[b]) / (SIZE / 4)
            db = 20.0 * math.log10(mag + 1e-9)
            col.append(max(0, min(255, int((db + 90.0) * 255.0 / 90.0))))
        columns.append(col)
    return columns


def png(path, rows):
    h = len(rows)
    w = len(rows[0])
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 0, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip())
        return 2
    out, paths = argv[0], argv[1:]
    seconds_per_px = 0.005
    if "--seconds-per-px" in paths:
        i = paths.index("--seconds-per-px")
        seconds_per_px = float(paths[i + 1])
        paths = paths[:i] + paths[i + 2:]
    strips = []
    for p in paths:
        samples, rate = read(p)
        strips.append(strip(samples, rate, max(1, int(rate * seconds_per_px))))
    width = max(len(s) for s in strips)
    rows = []
    for s in strips:
        for y in range(HEIGHT):
            rows.append([s[x][y] if x < len(s) else 0 for x in range(width)])
        rows.append([128] * width)
    png(out, rows)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
