#!/usr/bin/env python3
"""Renders every sound of the game into content/audio/.

Standard library only, fixed seeds: running it twice gives byte-identical files.
Usage (from the repo root or anywhere):  python3 tools/audio/make_audio.py
"""

import math
import os
import random
import struct
import sys
import wave

SR = 22050
TAU = 2.0 * math.pi

OUT_DIR = os.path.normpath(
    os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "audio"))

EFFECT_PEAK_DB = -3.0
MUSIC_PEAK_DB = -6.0
SHRUG_PEAK_DB = -9.0


# ---------------------------------------------------------------------------
# Shared helpers
# ---------------------------------------------------------------------------

def midi_hz(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)


def samples(seconds):
    return int(round(seconds * SR))


def silence(seconds):
    return [0.0] * samples(seconds)


def mix_into(dst, src, at, gain=1.0):
    """Adds src into dst starting at sample `at`, growing dst if needed."""
    end = at + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    dst[at:end] = [a + gain * b for a, b in zip(dst[at:end], src)]


class Biquad:
    """RBJ cookbook biquad; the designs used here are all we need."""

    def __init__(self, kind, freq, q=0.7071):
        w = TAU * min(freq, SR * 0.49) / SR
        cw, sw = math.cos(w), math.sin(w)
        alpha = sw / (2.0 * q)
        if kind == "lp":
            b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        elif kind == "hp":
            b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        elif kind == "bp":
            b0, b1, b2 = alpha, 0.0, -alpha
        else:
            raise ValueError(kind)
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
        self.b0, self.b1, self.b2 = b0 / a0, b1 / a0, b2 / a0
        self.a1, self.a2 = a1 / a0, a2 / a0
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0

    def run(self, xs):
        b0, b1, b2, a1, a2 = self.b0, self.b1, self.b2, self.a1, self.a2
        x1, x2, y1, y2 = self.x1, self.x2, self.y1, self.y2
        out = []
        for x in xs:
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out.append(y)
        self.x1, self.x2, self.y1, self.y2 = x1, x2, y1, y2
        return out


def filt(xs, kind, freq, q=0.7071):
    return Biquad(kind, freq, q).run(xs)


def noise(n, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def decay_env(n, tau, attack=0.001):
    """Exponential decay with a short raised-cosine attack so nothing starts on a step."""
    na = max(1, samples(attack))
    k = math.exp(-1.0 / (tau * SR))
    env, g = [], 1.0
    for i in range(n):
        a = 0.5 - 0.5 * math.cos(math.pi * i / na) if i < na else 1.0
        env.append(a * g)
        g *= k
    return env


def shaped(xs, env):
    return [x * e for x, e in zip(xs, env)]


def sine_sweep(n, f_start, f_end, glide, phase=0.0):
    """Sine whose frequency moves exponentially from f_start to f_end over `glide` seconds."""
    out, ph = [], phase
    ng = max(1, samples(glide))
    ratio = f_end / f_start
    for i in range(n):
        f = f_start * ratio ** (min(i, ng) / ng)
        out.append(math.sin(ph))
        ph += TAU * f / SR
    return out


def partial_tone(freq, n, partials, attack=0.002):
    """Additive tone: partials are (ratio, amplitude, decay tau in seconds)."""
    out = [0.0] * n
    na = max(1, samples(attack))
    for ratio, amp, tau in partials:
        f = freq * ratio
        if f >= SR * 0.45:
            continue
        w = TAU * f / SR
        k = math.exp(-1.0 / (tau * SR))
        g = amp
        for i in range(n):
            out[i] += g * math.sin(w * i)
            g *= k
    for i in range(min(na, n)):
        out[i] *= 0.5 - 0.5 * math.cos(math.pi * i / na)
    return out


def fade_edges(xs, fade_in=0.002, fade_out=0.010):
    n = len(xs)
    fi, fo = samples(fade_in), samples(fade_out)
    out = list(xs)
    for i in range(min(fi, n)):
        out[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(min(fo, n)):
        out[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    return out


def normalise(xs, peak_db):
    peak = max(abs(x) for x in xs) or 1.0
    target = 10.0 ** (peak_db / 20.0)
    return [x * target / peak for x in xs]


def write_wav(name, xs):
    path = os.path.join(OUT_DIR, name)
    frames = bytearray()
    for x in xs:
        v = int(round(x * 32767.0))
        frames += struct.pack("<h", max(-32767, min(32767, v)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(bytes(frames))
    print(f"  {name:12s} {len(xs) / SR:7.3f} s")


def finish_effect(xs, length, lowpass=None, fade_out=0.012):
    """Trims to length, removes any DC/rumble, softens the top, fades and normalises."""
    xs = (xs + [0.0] * samples(length))[:samples(length)]
    xs = filt(xs, "hp", 30.0)
    if lowpass:
        xs = filt(xs, "lp", lowpass)
    xs = fade_edges(xs, 0.002, fade_out)
    return normalise(xs, EFFECT_PEAK_DB)


# ---------------------------------------------------------------------------
# Effects
# ---------------------------------------------------------------------------

def make_tap():
    rng = random.Random(101)
    n = samples(0.065)
    body = shaped(sine_sweep(n, 950.0, 700.0, 0.02), decay_env(n, 0.008, 0.0008))
    low = shaped(sine_sweep(n, 330.0, 300.0, 0.03), decay_env(n, 0.014, 0.0015))
    click = shaped(filt(noise(n, rng), "bp", 2500.0, 1.2), decay_env(n, 0.002, 0.0003))
    out = [b + 0.55 * l + 0.35 * c for b, l, c in zip(body, low, click)]
    return finish_effect(out, 0.065, lowpass=5000.0)


def make_pop():
    rng = random.Random(102)
    n = samples(0.13)
    env = decay_env(n, 0.035, 0.002)
    tone = sine_sweep(n, 360.0, 1050.0, 0.045)
    over = sine_sweep(n, 720.0, 2100.0, 0.045)
    click = shaped(filt(noise(n, rng), "bp", 1500.0, 1.0), decay_env(n, 0.003, 0.0005))
    out = [e * (t + 0.18 * o) + 0.15 * c for e, t, o, c in zip(env, tone, over, click)]
    return finish_effect(out, 0.13, lowpass=6000.0)


def chime(freq, n):
    return partial_tone(freq, n, [
        (1.0, 1.00, 0.32),
        (2.0, 0.22, 0.20),
        (3.0, 0.07, 0.12),
        (5.4, 0.035, 0.05),
    ], attack=0.002)


def make_success():
    length = 1.15
    out = silence(length)
    notes = [(0.00, 74), (0.09, 78), (0.18, 81), (0.30, 86)]
    for t, m in notes:
        mix_into(out, chime(midi_hz(m), samples(length - t)), samples(t), 0.55)
    # a soft low bed under the top note so the arpeggio lands on a chord
    for m in (62, 69):
        bed = partial_tone(midi_hz(m), samples(length - 0.30),
                           [(1.0, 1.0, 0.45), (2.0, 0.15, 0.25)], attack=0.02)
        mix_into(out, bed, samples(0.30), 0.22)
    mix_into(out, chime(midi_hz(90), samples(length - 0.42)), samples(0.42), 0.12)
    # long fade so the chord rings out instead of stopping
    return finish_effect(out, length, lowpass=7000.0, fade_out=0.35)


def soft_tone(freq, n, attack, release, droop_cents=0.0):
    out, ph = [], 0.0
    na, nr = samples(attack), samples(release)
    for i in range(n):
        f = freq * 2.0 ** (droop_cents * (i / n) / 1200.0)
        s = math.sin(ph) + 0.22 * math.sin(2 * ph) + 0.10 * math.sin(3 * ph)
        ph += TAU * f / SR
        a = 1.0
        if i < na:
            a = 0.5 - 0.5 * math.cos(math.pi * i / na)
        elif i > n - nr:
            a = 0.5 - 0.5 * math.cos(math.pi * (n - i) / nr)
        out.append(s * a * math.exp(-i / (0.11 * SR)))
    return out


def make_wrong():
    out = silence(0.38)
    mix_into(out, soft_tone(midi_hz(64), samples(0.16), 0.015, 0.05), 0)
    mix_into(out, soft_tone(midi_hz(60), samples(0.19), 0.015, 0.08, droop_cents=-25.0),
             samples(0.18))
    return finish_effect(out, 0.38, lowpass=3000.0)


def make_shrug():
    # A muffled, low "mm-mm" for a move that changes nothing: quieter than "wrong", since
    # nothing was lost, only nothing gained.
    out = silence(0.28)
    mix_into(out, soft_tone(midi_hz(57), samples(0.10), 0.012, 0.05), 0)
    mix_into(out, soft_tone(midi_hz(57), samples(0.13), 0.012, 0.07, droop_cents=-40.0),
             samples(0.13))
    out = finish_effect(out, 0.28, lowpass=1600.0)
    return normalise(out, SHRUG_PEAK_DB)


def make_coin():
    rng = random.Random(104)
    length = 0.28
    out = silence(length)
    hit1 = partial_tone(2100.0, samples(length), [
        (1.0, 1.0, 0.090), (1.595, 0.5, 0.060), (2.48, 0.25, 0.035)], attack=0.0005)
    hit2 = partial_tone(2650.0, samples(length - 0.055), [
        (1.0, 1.0, 0.080), (1.597, 0.45, 0.050), (2.30, 0.2, 0.030)], attack=0.0005)
    tick = shaped(filt(noise(samples(0.02), rng), "hp", 3000.0), decay_env(samples(0.02), 0.002, 0.0002))
    mix_into(out, hit1, 0, 0.8)
    mix_into(out, tick, 0, 0.25)
    mix_into(out, hit2, samples(0.055), 0.6)
    mix_into(out, tick, samples(0.055), 0.15)
    return finish_effect(out, length, lowpass=8000.0, fade_out=0.08)


def make_whoosh():
    rng = random.Random(105)
    length = 0.36
    n = samples(length)
    src = noise(n, rng)
    # state-variable band-pass so the centre can sweep sample by sample
    low = band = 0.0
    q = 1.0 / 1.3
    out = []
    peak_at = 0.42
    for i, x in enumerate(src):
        t = i / n
        shape = math.sin(math.pi * min(t / peak_at, 1.0) / 2) if t < peak_at else \
            math.cos(math.pi * (t - peak_at) / (1.0 - peak_at) / 2)
        fc = 450.0 + 1700.0 * shape
        f = 2.0 * math.sin(math.pi * fc / SR)
        low += f * band
        high = x - low - q * band
        band += f * high
        out.append(band * shape * shape)
    return finish_effect(out, length, lowpass=4500.0)


def make_plug():
    rng = random.Random(106)
    length = 0.68
    out = silence(length)
    nclick = samples(0.03)
    click = shaped(filt(noise(nclick, rng), "hp", 2000.0), decay_env(nclick, 0.0025, 0.0002))
    tick = shaped(sine_sweep(nclick, 2800.0, 2600.0, 0.01), decay_env(nclick, 0.004, 0.0003))
    mix_into(out, click, 0, 0.55)
    mix_into(out, tick, 0, 0.3)

    nthunk = samples(0.4)
    thunk = shaped(sine_sweep(nthunk, 165.0, 70.0, 0.06), decay_env(nthunk, 0.045, 0.002))
    body = shaped(filt(noise(nthunk, rng), "lp", 600.0), decay_env(nthunk, 0.02, 0.001))
    mix_into(out, thunk, samples(0.012), 1.0)
    mix_into(out, body, samples(0.012), 0.9)

    # the hum: a mellow buzz whose pitch and level creep up as the power comes on
    start, hum_len = 0.12, length - 0.12
    n = samples(hum_len)
    hum, ph = [], 0.0
    for i in range(n):
        t = i / n
        f = 80.0 * (125.0 / 80.0) ** t
        s = 0.0
        for k in range(1, 11):
            if f * k < 2600.0:
                s += math.sin(k * ph) / k ** 1.3
        ph += TAU * f / SR
        rise = 0.5 - 0.5 * math.cos(math.pi * min(t / 0.4, 1.0))
        tail = 0.5 - 0.5 * math.cos(math.pi * min((1.0 - t) / 0.2, 1.0))
        wobble = 1.0 + 0.12 * math.sin(TAU * 7.0 * i / SR)
        hum.append(s * rise * tail * wobble)
    hum = filt(hum, "lp", 1800.0)
    mix_into(out, hum, samples(start), 0.22)
    return finish_effect(out, length, lowpass=7000.0)


def make_staple():
    rng = random.Random(107)
    length = 0.26
    out = silence(length)
    # "ka": the head meeting the paper
    nka = samples(0.04)
    ka_noise = shaped(filt(noise(nka, rng), "hp", 3000.0), decay_env(nka, 0.003, 0.0002))
    ka_ring = partial_tone(3200.0, nka, [(1.0, 1.0, 0.012), (1.47, 0.6, 0.009)], attack=0.0003)
    mix_into(out, ka_noise, 0, 0.45)
    mix_into(out, ka_ring, 0, 0.18)
    # "chunk": the staple folding against the anvil
    at = samples(0.06)
    n = samples(0.2)
    thud = shaped(sine_sweep(n, 145.0, 80.0, 0.04), decay_env(n, 0.035, 0.001))
    knock = shaped(filt(noise(n, rng), "bp", 900.0, 1.0), decay_env(n, 0.022, 0.0005))
    crimp = partial_tone(2300.0, n, [(1.0, 1.0, 0.04), (1.7, 0.6, 0.03)], attack=0.0005)
    mix_into(out, thud, at, 1.0)
    mix_into(out, knock, at, 0.8)
    mix_into(out, crimp, at, 0.1)
    return finish_effect(out, length, lowpass=8000.0)


# ---------------------------------------------------------------------------
# Music
# ---------------------------------------------------------------------------
# D major, 90 BPM, 16 bars of 4/4. At 22050 Hz a beat is exactly 14700 samples,
# so bar lines and the loop length are whole numbers of samples.

BPM = 90
BEAT = SR * 60 // BPM
BAR = BEAT * 4
BARS = 16
LOOP = BAR * BARS

CHORD_SHAPES = {"": (0, 4, 7), "m": (0, 3, 7), "sus4": (0, 5, 7)}

# (root as MIDI note in the bass octave, quality)
PROGRESSION = [
    (38, ""), (47 - 12, "m"), (43 - 12, ""), (45 - 12, ""),      # D  Bm G  A
    (38, ""), (47 - 12, "m"), (43 - 12, ""), (45 - 12, ""),      # D  Bm G  A
    (43 - 12, ""), (45 - 12, ""), (42 - 12, "m"), (47 - 12, "m"),  # G  A  F#m Bm
    (40 - 12, "m"), (43 - 12, ""), (45 - 12, "sus4"), (45 - 12, ""),  # Em G Asus4 A
]

# Melody per bar: (beat, MIDI note, length in beats). The second half answers the
# first in a higher, more open register so the loop does not feel like one phrase.
MELODY = [
    [(0, 78, 1), (1, 76, 0.5), (1.5, 74, 0.5), (2, 76, 1), (3, 81, 1)],
    [(0, 78, 1.5), (1.5, 74, 0.5), (2, 71, 2)],
    [(0, 74, 1), (1, 76, 0.5), (1.5, 78, 0.5), (2, 83, 1), (3, 81, 1)],
    [(0, 76, 1.5), (1.5, 78, 0.5), (2, 76, 1), (3, 69, 1)],
    [(0, 78, 1), (1, 81, 0.5), (1.5, 78, 0.5), (2, 76, 0.5), (2.5, 74, 0.5), (3, 76, 1)],
    [(0, 78, 1), (1, 83, 1), (2, 81, 1.5), (3.5, 78, 0.5)],
    [(0, 79, 1), (1, 78, 0.5), (1.5, 76, 0.5), (2, 74, 1), (3, 71, 1)],
    [(0, 73, 1.5), (1.5, 76, 0.5), (2, 81, 2)],
    [(0, 83, 1.5), (1.5, 81, 0.5), (2, 79, 1), (3, 78, 1)],
    [(0, 76, 1.5), (1.5, 78, 0.5), (2, 81, 2)],
    [(0, 81, 1), (1, 78, 1), (2, 73, 1), (3, 76, 1)],
    [(0, 78, 2), (2, 74, 1), (3, 71, 1)],
    [(0, 79, 1), (1, 78, 0.5), (1.5, 76, 0.5), (2, 71, 1), (3, 76, 1)],
    [(0, 74, 1), (1, 78, 1), (2, 83, 1.5), (3.5, 81, 0.5)],
    [(0, 81, 1.5), (1.5, 76, 0.5), (2, 74, 2)],
    # ends on a pickup that leads back into the first bar
    [(0, 73, 1.5), (1.5, 76, 0.5), (2, 69, 1), (3, 73, 0.5), (3.5, 76, 0.5)],
]

# Arpeggio patterns as indexes into a four-note voicing, one per eighth (None = rest).
ARP_A = [0, 2, 1, 2, 3, 2, 1, 2]
ARP_B = [0, None, 2, 1, 3, None, 2, 1]


def chord_voicing(root, quality, low=57):
    """Chord tones laid out upward from `low` (A3), plus the lowest tone an octave up."""
    tones = []
    for iv in CHORD_SHAPES[quality]:
        pc = (root + iv) % 12
        m = low + ((pc - low) % 12)
        tones.append(m)
    tones.sort()
    return tones + [tones[0] + 12]


class Loop:
    """A mix bus whose writes wrap past the end back to the start, so a note that rings
    across the loop point continues at the top of the loop instead of being cut."""

    def __init__(self, n):
        self.n = n
        self.buf = [0.0] * n

    def add(self, src, at, gain=1.0):
        n = self.n
        pos = at % n
        i = 0
        while i < len(src):
            chunk = min(len(src) - i, n - pos)
            seg = src[i:i + chunk]
            self.buf[pos:pos + chunk] = [a + gain * b for a, b in zip(self.buf[pos:pos + chunk], seg)]
            i += chunk
            pos = 0

    def add_bus(self, other, gain=1.0, delay=0):
        self.add(other.buf, delay, gain)


_tone_cache = {}


def cached(key, make):
    if key not in _tone_cache:
        _tone_cache[key] = make()
    return _tone_cache[key]


def damp(xs, after, over):
    """Lets a ringing tone die away after `after` samples, like a hand resting on the tine."""
    na, no = after, over
    out = xs[:na + no]
    for i in range(na, len(out)):
        out[i] *= 0.5 + 0.5 * math.cos(math.pi * (i - na) / no)
    return out


def mallet_tone(m, ring, bright=1.0):
    """Soft kalimba/mallet pluck: warm fundamental, a few quickly fading overtones."""
    f = midi_hz(m)
    base = 0.9 * (440.0 / f) ** 0.4
    n = min(samples(ring), samples(base * 5.2))
    tone = partial_tone(f, n, [
        (1.0, 1.00, base),
        (2.0, 0.16 * bright, base * 0.35),
        (3.0, 0.05 * bright, base * 0.18),
        (4.2, 0.04 * bright, 0.05),
    ], attack=0.004)
    # the tone is cut where it has died down to about -45 dB; ease that last bit to zero
    nf = samples(0.08)
    for i in range(min(nf, n)):
        tone[n - 1 - i] *= i / nf
    return tone


def bass_tone(m, length):
    f = midi_hz(m)
    n = length + samples(0.25)
    out = []
    na = samples(0.012)
    k = math.exp(-1.0 / (1.4 * SR))
    g = 1.0
    for i in range(n):
        ph = TAU * f * i / SR
        s = math.sin(ph) + 0.30 * math.sin(2 * ph) + 0.08 * math.sin(3 * ph)
        a = 0.5 - 0.5 * math.cos(math.pi * i / na) if i < na else 1.0
        out.append(s * a * g)
        g *= k
    return damp(out, length, samples(0.25))


def pad_tone(m, length):
    """Slow, slightly detuned chorus of sines; swells in and lets go over a second."""
    f = midi_hz(m)
    attack, release = samples(0.9), samples(1.2)
    n = length + release
    out = []
    detune = 2.0 ** (5.0 / 1200.0)
    w1, w2, w3 = TAU * f / SR, TAU * f * detune / SR, TAU * f / detune / SR
    for i in range(n):
        s = (math.sin(w1 * i) + 0.6 * math.sin(w2 * i) + 0.6 * math.sin(w3 * i)
             + 0.18 * math.sin(2 * w1 * i))
        if i < attack:
            a = 0.5 - 0.5 * math.cos(math.pi * i / attack)
        elif i >= length:
            a = 0.5 + 0.5 * math.cos(math.pi * (i - length) / release)
        else:
            a = 1.0
        out.append(s * a)
    return out


def shaker_hit(rng, accent):
    n = samples(0.09)
    src = filt(filt(noise(n, rng), "hp", 3000.0), "lp", 5500.0)
    env = []
    na = samples(0.012 if accent else 0.006)
    for i in range(n):
        a = 0.5 - 0.5 * math.cos(math.pi * i / na) if i < na else math.exp(-(i - na) / (0.028 * SR))
        env.append(a)
    return shaped(src, env)


def circular_reverb(xs, wet):
    """Small comb/all-pass room. Run over two laps of the loop and keep the second, so the
    room is already full of the previous lap's tail when the loop comes back around."""
    combs = [(557, 0.80), (593, 0.79), (641, 0.78), (683, 0.77)]
    allpasses = [(223, 0.5), (89, 0.5)]
    n = len(xs)
    src = xs + xs
    total = [0.0] * (2 * n)
    for delay, fb in combs:
        line = [0.0] * delay
        idx, lp = 0, 0.0
        for i, x in enumerate(src):
            y = line[idx]
            lp = y * 0.6 + lp * 0.4
            line[idx] = x + lp * fb
            idx += 1
            if idx == delay:
                idx = 0
            total[i] += y
    for delay, g in allpasses:
        line = [0.0] * delay
        idx = 0
        for i in range(2 * n):
            buf = line[idx]
            x = total[i]
            y = -x + buf
            line[idx] = x + buf * g
            idx += 1
            if idx == delay:
                idx = 0
            total[i] = y
    tail = total[n:]
    return [d + wet * 0.25 * r for d, r in zip(xs, tail)]


def make_music():
    rng = random.Random(2024)
    melody, arp, bass, pad, shaker = (Loop(LOOP) for _ in range(5))

    for bar, notes in enumerate(MELODY):
        for beat, m, length in notes:
            at = bar * BAR + int(beat * BEAT)
            ring = length * BEAT / SR + 0.9
            tone = cached(("mel", m, round(ring, 3)),
                          lambda m=m, ring=ring: damp_to(mallet_tone(m, ring + 0.4), ring))
            vel = 0.9 + 0.1 * rng.random() + (0.08 if beat == 0 else 0.0)
            # tiny timing drift so the plucks do not sound machine-stamped
            at += rng.randint(-40, 40) if at > 0 else 0
            melody.add(tone, at, vel)

    for bar, (root, quality) in enumerate(PROGRESSION):
        voicing = chord_voicing(root, quality)
        pattern = ARP_A if bar < 8 else ARP_B
        for step, idx in enumerate(pattern):
            if idx is None:
                continue
            m = voicing[idx]
            tone = cached(("arp", m), lambda m=m: damp_to(mallet_tone(m, 1.6, bright=0.7), 1.1))
            vel = (0.75 if step % 2 == 0 else 0.55) * (0.92 + 0.08 * rng.random())
            arp.add(tone, bar * BAR + step * (BEAT // 2), vel)

        # bass: root on the one, a soft pickup, then the fifth
        b0 = bar * BAR
        fifth = root + 7
        bass.add(cached(("bass", root, 3), lambda r=root: bass_tone(r, int(BEAT * 1.5))), b0, 1.0)
        bass.add(cached(("bass", root, 1), lambda r=root: bass_tone(r, int(BEAT * 0.5))),
                 b0 + int(BEAT * 1.5), 0.55)
        bass.add(cached(("bass", fifth, 4), lambda r=fifth: bass_tone(r, BEAT * 2)), b0 + BEAT * 2, 0.8)

        for m in chord_voicing(root, quality, low=62)[:3]:
            pad.add(cached(("pad", m), lambda m=m: pad_tone(m, BAR)), b0, 1.0)

        # the shaker comes in after the opening phrase and stays very quiet
        if bar >= 4:
            for step in range(8):
                accent = step % 2 == 1
                shaker.add(shaker_hit(rng, accent), b0 + step * (BEAT // 2) + rng.randint(0, 60),
                           0.6 if accent else 0.3)

    mix = Loop(LOOP)
    mix.add_bus(melody, 0.44)
    # a dotted-eighth echo on the melody, wrapped like everything else
    mix.add_bus(melody, 0.14, delay=int(BEAT * 0.75))
    mix.add_bus(arp, 0.20)
    mix.add_bus(pad, 0.045)
    mix.add_bus(shaker, 0.3)
    dry = mix.buf
    wet = circular_reverb(dry, 1.0)
    out = [w + 0.36 * b for w, b in zip(wet, bass.buf)]

    # removing a constant keeps the loop seamless (unlike a running DC filter)
    mean = sum(out) / len(out)
    out = [x - mean for x in out]
    return normalise(out, MUSIC_PEAK_DB)


def damp_to(tone, seconds):
    after = min(samples(seconds), len(tone))
    over = min(samples(0.35), len(tone) - after)
    if over <= 0:
        return tone
    return damp(tone, after, over)


# ---------------------------------------------------------------------------

def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    only = set(sys.argv[1:])
    jobs = [
        ("tap.wav", make_tap), ("pop.wav", make_pop), ("success.wav", make_success),
        ("wrong.wav", make_wrong), ("coin.wav", make_coin), ("whoosh.wav", make_whoosh),
        ("plug.wav", make_plug), ("staple.wav", make_staple), ("shrug.wav", make_shrug), ("music.wav", make_music),
    ]
    print(f"writing to {OUT_DIR}")
    for name, make in jobs:
        if only and name not in only and name[:-4] not in only:
            continue
        write_wav(name, make())


if __name__ == "__main__":
    main()
