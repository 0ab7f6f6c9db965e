#!/usr/bin/env python3
"""Synthesises the launcher's sounds as 22050 Hz mono 16-bit WAV files in Resources/Audio:
UI_click.wav, a short soft click, and BGM_land.wav, a calm 24-second tune (8 bars at 80 bpm) that loops seamlessly.
Pure standard library; the output is deterministic."""
import math
import pathlib
import random
import struct
import wave

RATE = 22050
TAU = 2 * math.pi
OUT = pathlib.Path(__file__).resolve().parent.parent / "src/Kestrel/Resources/Audio"

BPM = 80
BEAT = 60 / BPM
BARS = 8
BEATS_PER_BAR = 4
LOOP_SECONDS = BARS * BEATS_PER_BAR * BEAT


def midi_hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def write_wav(name, samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    scale = peak / top
    frames = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s * scale)) * 32767))) for s in samples)
    with wave.open(str(OUT / name), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(frames)


def click():
    """Two bright partials with a fast decay and a breath of noise at the onset: a soft 'tick'."""
    rng = random.Random(7)
    length = int(0.06 * RATE)
    samples = []
    for i in range(length):
        t = i / RATE
        body = math.exp(-t / 0.009) * (math.sin(TAU * 1320 * t) + 0.45 * math.sin(TAU * 2640 * t + 0.6))
        transient = math.exp(-t / 0.0015) * (rng.random() * 2 - 1) * 0.35
        fade_in = min(1.0, i / 20)
        samples.append((body + transient) * fade_in)
    return samples


def add_wrapped(buffer, start, voice):
    """Mixes a voice into the loop, wrapping its tail to the start so the loop point is seamless."""
    n = len(buffer)
    for i, value in enumerate(voice):
        buffer[(start + i) % n] += value


def pad_note(hz, seconds):
    """A soft pad: two slightly detuned sines and a quiet octave, slow attack and release."""
    attack, release = 1.2, 2.0
    length = int((seconds + release) * RATE)
    out = []
    for i in range(length):
        t = i / RATE
        if t < attack:
            env = t / attack
        elif t < seconds:
            env = 1.0
        else:
            env = max(0.0, 1 - (t - seconds) / release)
        env = env * env * (3 - 2 * env)
        tone = math.sin(TAU * hz * t) + math.sin(TAU * hz * 1.003 * t + 1.1) + 0.25 * math.sin(TAU * hz * 2 * t)
        out.append(tone * env)
    return out


def bell_note(hz, seconds=1.6):
    """A gentle bell: a sine with a faint inharmonic partial, quick attack and exponential decay."""
    length = int(seconds * RATE)
    out = []
    for i in range(length):
        t = i / RATE
        env = min(1.0, t / 0.004) * math.exp(-t / 0.45)
        out.append(env * (math.sin(TAU * hz * t) + 0.18 * math.sin(TAU * hz * 2.76 * t) * math.exp(-t / 0.12)))
    return out


def bass_note(hz, seconds):
    length = int(seconds * RATE)
    out = []
    for i in range(length):
        t = i / RATE
        env = min(1.0, t / 0.02) * math.exp(-t / 1.1) * min(1.0, (seconds - t) / 0.1)
        out.append(env * (math.sin(TAU * hz * t) + 0.2 * math.sin(TAU * 2 * hz * t)))
    return out


def echo(buffer, delay_seconds, feedback, passes=4):
    """A feedback delay run round the loop several times, so it reaches its steady state across the loop point."""
    n = len(buffer)
    delay = int(delay_seconds * RATE)
    wet = [0.0] * n
    for _ in range(passes):
        for i in range(n):
            wet[i] = (buffer[(i - delay) % n] + wet[(i - delay) % n]) * feedback
    return [dry + w for dry, w in zip(buffer, wet)]


def bgm():
    n = int(LOOP_SECONDS * RATE)
    bar = BEATS_PER_BAR * BEAT
    # Cmaj7 - Am7 - Fmaj7 - G6, two bars each: (bass root, chord notes) as MIDI numbers.
    chords = [
        (36, [60, 64, 67, 71]),
        (33, [57, 60, 64, 67]),
        (29, [53, 57, 60, 64]),
        (31, [55, 59, 62, 64]),
    ]
    pads = [0.0] * n
    bells = [0.0] * n
    bass = [0.0] * n
    arpeggio = [0, 1, 2, 3, 2, 1, 2, 3]
    for index, (root, notes) in enumerate(chords):
        start_seconds = index * 2 * bar
        start = int(start_seconds * RATE)
        for note in notes:
            add_wrapped(pads, start, pad_note(midi_hz(note), 2 * bar))
        for half in range(4):
            add_wrapped(bass, int((start_seconds + half * 2 * BEAT) * RATE), bass_note(midi_hz(root + 12), 2 * BEAT))
        for step in range(16):
            note = notes[arpeggio[step % 8]] + 12
            # The second bar of each chord lifts the top of the pattern an octave for a little movement.
            if step >= 8 and arpeggio[step % 8] == 3:
                note += 12
            add_wrapped(bells, int((start_seconds + step * BEAT / 2) * RATE), bell_note(midi_hz(note)))
    bells = echo(bells, 3 * BEAT / 4, 0.32)
    return [0.16 * p + 0.30 * b + 0.38 * s for p, b, s in zip(pads, bells, bass)]


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    write_wav("UI_click.wav", click(), peak=0.6)
    write_wav("BGM_land.wav", bgm(), peak=0.5)


if __name__ == "__main__":
    main()
