"""Signal building blocks: oscillators, envelopes, filters, plucked strings, mixing and WAV output.

Signals are plain lists of floats at SR samples per second, nominally within [-1, 1]. Anything that
takes a frequency, cutoff or gain accepts either a number or a per-sample list (a "curve"), so pitch
sweeps and filter sweeps are the same code path as steady tones.
"""

import math
import struct

SR = 22050
TAU = 2.0 * math.pi


def samples(seconds):
    return max(0, int(round(seconds * SR)))


def curve(value, n):
    """A per-sample list of length n from a number, a list (padded with its last value) or a callable of time."""
    if callable(value):
        return [float(value(i / SR)) for i in range(n)]
    if isinstance(value, (int, float)):
        return [float(value)] * n
    if len(value) >= n:
        return list(value[:n])
    last = value[-1] if value else 0.0
    return list(value) + [last] * (n - len(value))


def ramp(v0, v1, n, shape="lin"):
    """n values from v0 towards v1; "exp" moves geometrically (both ends must be positive)."""
    if n <= 0:
        return []
    if n == 1:
        return [float(v0)]
    if shape == "exp":
        r = math.log(v1 / v0) / (n - 1)
        return [v0 * math.exp(r * i) for i in range(n)]
    step = (v1 - v0) / (n - 1)
    return [v0 + step * i for i in range(n)]


def breakpoints(points, n, shape="lin"):
    """Piecewise curve through (seconds, value) points, held at the last value up to n samples."""
    out = []
    for (t0, v0), (t1, v1) in zip(points, points[1:]):
        seg = samples(t1) - samples(t0)
        if seg > 0:
            out.extend(ramp(v0, v1, seg + 1, shape)[:-1])
    return curve(out if out else [points[-1][1]], n)


# --- oscillators -------------------------------------------------------------------------------------


def _blep(t, dt):
    # Polynomial band-limited step: softens the discontinuities of saw and square so that high notes
    # do not fold back into audible aliasing at this low sample rate.
    if dt <= 0.0:
        return 0.0
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def sine(freq, n, phase=0.0):
    fs = curve(freq, n)
    out = [0.0] * n
    ph = phase
    sin = math.sin
    for i in range(n):
        out[i] = sin(TAU * ph)
        ph += fs[i] / SR
        ph -= math.floor(ph)
    return out


def saw(freq, n, phase=0.0):
    fs = curve(freq, n)
    out = [0.0] * n
    ph = phase
    for i in range(n):
        dt = fs[i] / SR
        out[i] = 2.0 * ph - 1.0 - _blep(ph, dt)
        ph += dt
        ph -= math.floor(ph)
    return out


def square(freq, n, duty=0.5, phase=0.0):
    fs = curve(freq, n)
    out = [0.0] * n
    ph = phase
    # A pulse that is not half high carries a DC offset; an envelope would turn it into a thump.
    dc = 2.0 * duty - 1.0
    for i in range(n):
        dt = fs[i] / SR
        v = (1.0 if ph < duty else -1.0) - dc
        v += _blep(ph, dt)
        v -= _blep((ph + 1.0 - duty) % 1.0, dt)
        out[i] = v
        ph += dt
        ph -= math.floor(ph)
    return out


def triangle(freq, n, phase=0.0):
    fs = curve(freq, n)
    out = [0.0] * n
    ph = phase
    for i in range(n):
        out[i] = 1.0 - 4.0 * abs(ph - 0.5)
        ph += fs[i] / SR
        ph -= math.floor(ph)
    return out


def noise(n, rng):
    r = rng.random
    return [2.0 * r() - 1.0 for _ in range(n)]


def partials(freq, n, overtones, attack=0.002):
    """Sum of sines at freq * ratio, each (ratio, gain, t60 seconds): bells, metal and glass."""
    out = [0.0] * n
    fs = curve(freq, n)
    a = max(1, samples(attack))
    for ratio, gain, t60 in overtones:
        if fs[0] * ratio >= SR * 0.45:
            continue
        tone = sine([f * ratio for f in fs], n)
        env = decay(n, t60)
        for i in range(n):
            out[i] += gain * tone[i] * env[i] * (i / a if i < a else 1.0)
    return out


# --- envelopes ---------------------------------------------------------------------------------------


def decay(n, t60):
    """Exponential fall that reaches -60 dB after t60 seconds."""
    k = math.log(0.001) / max(1.0, t60 * SR)
    return [math.exp(k * i) for i in range(n)]


def strike(n, t60, attack=0.002):
    """A struck or plucked envelope: a couple of milliseconds up, then an exponential fall."""
    a = max(1, samples(attack))
    env = decay(n, t60)
    for i in range(min(a, n)):
        env[i] *= i / a
    return env


def adsr(n, attack, decay_s, sustain, release, gate=None):
    """Attack/decay/sustain/release in seconds; the release starts at gate (default: n minus release)."""
    a = max(1, samples(attack))
    r = max(1, samples(release))
    g = n - r if gate is None else min(n, samples(gate))
    d_k = math.log(0.001) / max(1.0, decay_s * SR)
    env = [0.0] * n
    level = 0.0
    for i in range(min(g, n)):
        if i < a:
            level = (i + 1) / a
        else:
            level = sustain + (1.0 - sustain) * math.exp(d_k * (i - a))
        env[i] = level
    start = level
    for i in range(g, n):
        k = i - g
        env[i] = 0.0 if k >= r else start * (1.0 - k / r) ** 2
    return env


def apply(x, env):
    e = curve(env, len(x))
    return [a * b for a, b in zip(x, e)]


def fade(x, fade_in=0.002, fade_out=0.01):
    """Short raised-cosine edges so a clip never starts or stops on a step."""
    y = list(x)
    n = len(y)
    fi = min(n // 2, samples(fade_in))
    fo = min(n // 2, samples(fade_out))
    for i in range(fi):
        y[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(fo):
        y[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    return y


# --- filters -----------------------------------------------------------------------------------------


def lowpass(x, cutoff):
    """One-pole low pass; the cutoff may sweep."""
    cs = curve(cutoff, len(x))
    out = [0.0] * len(x)
    y = 0.0
    exp = math.exp
    for i, v in enumerate(x):
        a = 1.0 - exp(-TAU * min(cs[i], SR * 0.49) / SR)
        y += a * (v - y)
        out[i] = y
    return out


def highpass(x, cutoff):
    """One-pole high pass; the cutoff may sweep."""
    cs = curve(cutoff, len(x))
    out = [0.0] * len(x)
    y = 0.0
    prev = 0.0
    for i, v in enumerate(x):
        rc = 1.0 / (TAU * max(cs[i], 1.0))
        a = rc / (rc + 1.0 / SR)
        y = a * (y + v - prev)
        prev = v
        out[i] = y
    return out


def bandpass(x, freq, q):
    """Resonant two-pole band pass (constant peak gain); centre frequency may sweep."""
    fs = curve(freq, len(x))
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    b0 = a1 = a2 = 0.0
    last_f = -1.0
    for i, v in enumerate(x):
        f = min(max(fs[i], 20.0), SR * 0.45)
        if abs(f - last_f) > 0.5:
            w = TAU * f / SR
            alpha = math.sin(w) / (2.0 * q)
            norm = 1.0 + alpha
            b0 = alpha / norm
            a1 = -2.0 * math.cos(w) / norm
            a2 = (1.0 - alpha) / norm
            last_f = f
        y = b0 * (v - x2) - a1 * y1 - a2 * y2
        x2, x1 = x1, v
        y2, y1 = y1, y
        out[i] = y
    return out


def formants(x, bands):
    """Parallel band passes, each (frequency or curve, q, gain): a crude vocal tract."""
    out = [0.0] * len(x)
    for freq, q, gain in bands:
        band = bandpass(x, freq, q)
        for i in range(len(x)):
            out[i] += gain * band[i]
    return out


def dc_block(x, cutoff=20.0):
    return highpass(x, cutoff)


def saturate(x, drive):
    """tanh soft clip, rescaled so small signals keep their level."""
    t = math.tanh
    return [t(v * drive) / drive for v in x]


# --- plucked string ----------------------------------------------------------------------------------


def pluck(freq, n, rng, t60=1.5, brightness=0.5, position=0.18, excite_lp=6000.0):
    """Karplus-Strong string with a fractional, time-varying delay so pitch bends stay in tune.

    brightness in (0, 0.5]: the weight of the previous sample in the loop filter; 0.5 is the classic
    two-point average (darkest), smaller lets upper harmonics ring longer. position is the plucking
    point as a fraction of the string, which notches harmonics the way a real pluck does.
    """
    fs = curve(freq, n)
    f0 = fs[0]
    period = SR / f0
    size = int(SR / max(20.0, min(fs))) + 8
    buf = [0.0] * size
    burst = max(2, int(period))
    exc = lowpass(noise(burst, rng), excite_lp)
    offset = max(1, int(burst * position))
    exc = [exc[i] - (exc[i - offset] if i >= offset else 0.0) for i in range(burst)]
    mean = sum(exc) / burst
    exc = [v - mean for v in exc]
    s = min(0.5, max(0.05, brightness))
    out = [0.0] * n
    w = 0
    last = 0.0
    for i in range(n):
        f = fs[i]
        g = 0.001 ** (1.0 / max(1.0, f * t60))
        d = SR / f - s
        rp = w - d
        ip = math.floor(rp)
        fr = rp - ip
        a = buf[ip % size]
        b = buf[(ip + 1) % size]
        r = a + (b - a) * fr
        v = g * ((1.0 - s) * r + s * last)
        last = r
        if i < burst:
            v += exc[i]
        buf[w % size] = v
        w += 1
        out[i] = v
    return out


# --- mixing and levels -------------------------------------------------------------------------------


def zeros(n):
    return [0.0] * n


def add(dst, src, at=0, gain=1.0, wrap=False):
    """Mix src into dst starting at sample at; with wrap, whatever runs past the end continues at the start."""
    n = len(dst)
    for i, v in enumerate(src):
        j = at + i
        if wrap:
            j %= n
        elif j >= n:
            break
        if j >= 0:
            dst[j] += gain * v
    return dst


def scale(x, gain):
    return [v * gain for v in x]


def peak(x):
    return max((abs(v) for v in x), default=0.0)


def db_to_gain(db):
    return 10.0 ** (db / 20.0)


def trim_tail(x, floor_db=-60.0, keep=0.02):
    """Drops the near-silent end of a decaying clip, keeping a short margin for the fade."""
    limit = peak(x) * db_to_gain(floor_db)
    end = len(x)
    while end > 1 and abs(x[end - 1]) < limit:
        end -= 1
    return x[: min(len(x), end + samples(keep))]


def loop_crossfade(x, overlap):
    """Makes a loop seamless by blending its overrun into its head; x must be len(loop) + overlap."""
    n = len(x) - overlap
    y = list(x[:n])
    for i in range(overlap):
        t = 0.5 - 0.5 * math.cos(math.pi * i / overlap)
        y[i] = y[i] * t + x[n + i] * (1.0 - t)
    return y


def compress(x, threshold_db, ratio, lookahead=0.002, release=0.12):
    """Peak compressor that looks ahead, so the gain is already down when a pluck transient arrives."""
    n = len(x)
    thr = db_to_gain(threshold_db)
    look = max(1, samples(lookahead))
    # Running maximum of |x| over the next `look` samples.
    ahead = [0.0] * n
    window = []
    head = 0
    for i in range(n - 1, -1, -1):
        a = abs(x[i])
        while len(window) > head and window[-1][0] <= a:
            window.pop()
        window.append((a, i))
        while window[head][1] > i + look:
            head += 1
        ahead[i] = window[head][0]
        if head > 4096:
            window = window[head:]
            head = 0
    gr = math.exp(-1.0 / max(1.0, release * SR))
    gs = math.exp(-3.0 / look)
    env = 0.0
    smooth = 1.0
    out = [0.0] * n
    for i in range(n):
        a = ahead[i]
        env = a if a > env else a + gr * (env - a)
        target = (env / thr) ** (1.0 / ratio - 1.0) if env > thr else 1.0
        smooth = target + gs * (smooth - target) if target < smooth else target + gr * (smooth - target)
        out[i] = x[i] * smooth
    return out


def limit(x, ceiling_db, window=0.0015):
    """Brick-wall limiter: no sample leaves above the ceiling, and only the few milliseconds around
    each peak are turned down.

    The gain each sample needs is first spread to its neighbours by a running minimum, then smoothed
    by a running mean of the same width. Every sample of the mean's window around a peak has already
    taken the peak's gain in the minimum, so the smoothed gain never exceeds what the peak needs.
    """
    c = db_to_gain(ceiling_db)
    n = len(x)
    w = max(1, samples(window))
    need = [c / abs(v) if abs(v) > c else 1.0 for v in x]
    if min(need, default=1.0) >= 1.0:
        return list(x)
    low = [min(need[max(0, i - w):i + w + 1]) for i in range(n)]
    out = [0.0] * n
    prefix = [0.0]
    for v in low:
        prefix.append(prefix[-1] + v)
    for i in range(n):
        a, b = max(0, i - w), min(n, i + w + 1)
        # Past the ends the window is padded with a gain of 1; the min below keeps the bound there too.
        g = (prefix[b] - prefix[a] + (2 * w + 1 - (b - a))) / (2 * w + 1)
        out[i] = x[i] * min(g, need[i])
    return out


# --- echo and reverb ---------------------------------------------------------------------------------


def echo(x, delay_s, feedback, damp_hz):
    """Feedback delay with a darkening filter in the loop; returns the wet signal only."""
    d = max(1, samples(delay_s))
    buf = [0.0] * d
    out = [0.0] * len(x)
    a = 1.0 - math.exp(-TAU * damp_hz / SR)
    lp = 0.0
    for i, v in enumerate(x):
        k = i % d
        wet = buf[k]
        lp += a * (wet - lp)
        buf[k] = v + feedback * lp
        out[i] = wet
    return out


def reverb(x, room=0.78, damp=0.35):
    """Small Schroeder reverb (parallel combs into series all-passes); returns the wet signal only."""
    n = len(x)
    wet = [0.0] * n
    for d in (557, 593, 641, 677):
        buf = [0.0] * d
        lp = 0.0
        k = 0
        for i in range(n):
            y = buf[k]
            lp = y * (1.0 - damp) + lp * damp
            buf[k] = x[i] + lp * room
            wet[i] += y
            k += 1
            if k == d:
                k = 0
    for d in (277, 109):
        buf = [0.0] * d
        k = 0
        for i in range(n):
            b = buf[k]
            y = -wet[i] + b
            buf[k] = wet[i] + b * 0.5
            wet[i] = y
            k += 1
            if k == d:
                k = 0
    return scale(wet, 0.25)


# --- output ------------------------------------------------------------------------------------------


def to_pcm16(x):
    out = bytearray()
    pack = struct.pack
    for v in x:
        s = int(round(v * 32767.0))
        if s > 32767 or s < -32768:
            raise ValueError("sample out of range; level the signal before writing")
        out += pack("<h", s)
    return bytes(out)


def wav_bytes(x):
    """Mono 16-bit PCM RIFF/WAVE at SR."""
    data = to_pcm16(x)
    fmt = struct.pack("<HHIIHH", 1, 1, SR, SR * 2, 2, 16)
    body = b"WAVE" + b"fmt " + struct.pack("<I", len(fmt)) + fmt + b"data" + struct.pack("<I", len(data)) + data
    return b"RIFF" + struct.pack("<I", len(body)) + body
