"""Loudness as the ear hears it, for levelling clips against each other.

The K-weighting of the broadcast loudness standard (a high shelf that favours the presence region and
a high pass that discounts deep bass), then a mean square in dB: a full-scale 1 kHz sine reads about
-3 LUFS. The filters are designed for any sample rate from their analogue parameters, so the meter
works at 22.05 kHz as well as at 48 kHz.

- `short_term` is the loudest 100 ms of a clip: short effects are judged by their body, not by the
  silence after them.
- `integrated` is the gated programme loudness of a whole piece (400 ms blocks, 75 % overlap,
  absolute gate at -70 LUFS, relative gate 10 LU under the ungated level), for music.
"""

import math


def _biquad(x, b0, b1, b2, a1, a2):
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for i, v in enumerate(x):
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1 = x1, v
        y2, y1 = y1, y
        out[i] = y
    return out


def k_weight(x, rate):
    # Stage one: high shelf, +4 dB above about 1.7 kHz.
    f0, gain_db, q = 1681.974450955533, 3.999843853973347, 0.7071752369554196
    k = math.tan(math.pi * f0 / rate)
    vh = 10.0 ** (gain_db / 20.0)
    vb = vh ** 0.4996667741545416
    a0 = 1.0 + k / q + k * k
    shelf = _biquad(x, (vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                    2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0)
    # Stage two: second-order high pass near 38 Hz.
    f0, q = 38.13547087602444, 0.5003270373238773
    k = math.tan(math.pi * f0 / rate)
    a0 = 1.0 + k / q + k * k
    return _biquad(shelf, 1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0)


def _lufs(mean_square):
    return -0.691 + 10.0 * math.log10(max(mean_square, 1e-20))


def _window_means(weighted, window, hop):
    """Mean squares of every window of the given length, stepping by hop; one short window for a short clip."""
    n = len(weighted)
    squares = [v * v for v in weighted]
    if n <= window:
        return [sum(squares) / max(1, n)]
    prefix = [0.0]
    for v in squares:
        prefix.append(prefix[-1] + v)
    return [(prefix[s + window] - prefix[s]) / window for s in range(0, n - window + 1, hop)]


def short_term(x, rate, window_s=0.1):
    """Loudness of the loudest window_s of the clip, in LUFS."""
    w = max(1, int(window_s * rate))
    return _lufs(max(_window_means(k_weight(x, rate), w, max(1, w // 10))))


def integrated(x, rate):
    """Gated loudness of a whole piece, in LUFS; -inf-like -200 for silence."""
    block = int(0.4 * rate)
    blocks = [m for m in _window_means(k_weight(x, rate), block, block // 4) if _lufs(m) > -70.0]
    if not blocks:
        return -200.0
    relative = _lufs(sum(blocks) / len(blocks)) - 10.0
    gated = [m for m in blocks if _lufs(m) > relative]
    return _lufs(sum(gated) / len(gated))
