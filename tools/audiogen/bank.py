#!/usr/bin/env python3
"""Writes assets/audio/Vantrel_Global.json, the game's one sound bank.

The bank is plain designer data (patches the engine synthesises at load, events, states,
parameters); this script only spares us typing the note lists of the music and jingles by hand.
Run it after editing, then listen: `SANDRIFT_AUDIO_DUMP=/tmp/wav dotnet run --project bench/Sandrift.Bench -c Release -- audio`.
Plain Python 3, no packages.
"""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "audio", "Vantrel_Global.json")

def L(wave="sine", **kw):
    d = {"wave": wave}
    d.update(kw)
    return d

def P(length, layers, loop=False, peak=-3, **kw):
    d = {"length": length, "loop": loop, "peak": peak, "layers": layers}
    d.update(kw)
    return d

patches = {}
events = {}

def E(name, **kw):
    events[name] = kw

# ---------------------------------------------------------------- board, air and boost loops
# Each surface is a 4 s loop; the event curves give it level, pitch and brightness with speed.
patches["board_sand"] = P(4, [
    L("pink", filter="lp", cutoff=2600, q=0.6, gain=1.0, gustDepth=0.25, gustRate=0.9),
    L("noise", filter="bp", cutoff=6000, q=0.7, gain=0.18, gustDepth=0.3, gustRate=1.7),
    L("noise", density=70, grainDecay=0.003, gain=0.35, gainJitter=0.6, filter="bp", cutoff=4200, q=1.2),
], loop=True, peak=-4)
patches["board_rock"] = P(4, [
    L("brown", filter="bp", cutoff=520, q=1.4, gain=1.0, gustDepth=0.35, gustRate=2.3),
    L("noise", density=45, grainDecay=0.012, gain=0.9, gainJitter=0.7, filter="bp", cutoff=1700, q=2.2),
    L("saw", freq=62, filter="lp", cutoff=260, gain=0.25, amRate=11, amDepth=0.7),
], loop=True, peak=-3)
patches["board_rope"] = P(4, [
    L("saw", density=3.5, freq=210, freqJitter=0.25, grainDecay=0.07, attack=0.01, gain=0.8, gainJitter=0.4, filter="bp", cutoff=850, q=4),
    L("pink", filter="bp", cutoff=1400, q=0.8, gain=0.25, gustDepth=0.5, gustRate=0.7),
], loop=True, peak=-5)
patches["board_vine"] = P(4, [
    L("noise", filter="bp", cutoff=3200, q=0.8, gain=0.6, gustDepth=0.75, gustRate=2.2),
    L("noise", density=50, grainDecay=0.008, gain=0.5, gainJitter=0.7, filter="bp", cutoff=4500, q=1.0),
], loop=True, peak=-5)
patches["board_bridge"] = P(2, [
    L("sine", freq=330, fmRatio=2.3, fmIndex=2.5, fmDecay=0.015, attack=0.001, decay=0.05, sustain=0, release=0.04,
      notes=[[0.0, 0, 0.03, 1.0], [0.25, -2, 0.03, 0.7], [0.5, 1, 0.03, 0.9], [0.75, -3, 0.03, 0.6],
             [1.0, 0, 0.03, 1.0], [1.25, 2, 0.03, 0.7], [1.5, -1, 0.03, 0.9], [1.75, -4, 0.03, 0.6]]),
    L("noise", density=8, grainDecay=0.004, gain=0.5, filter="hp", cutoff=2500),
    L("pink", filter="lp", cutoff=900, gain=0.15),
], loop=True, peak=-4)
patches["board_water"] = P(4, [
    L("noise", filter="bp", cutoff=2600, q=0.6, gain=0.8, gustDepth=0.45, gustRate=1.4),
    L("sine", density=30, freq=1100, freqJitter=0.5, grainDecay=0.015, attack=0.002, gain=0.25, gainJitter=0.5),
    L("brown", filter="lp", cutoff=500, gain=0.4),
], loop=True, peak=-4)
patches["board_underwater"] = P(4, [
    L("brown", filter="lp", cutoff=380, q=0.9, gain=1.0, gustDepth=0.3, gustRate=0.4),
    L("sine", density=4, freq=420, freqJitter=0.4, grainDecay=0.05, attack=0.005, gain=0.2, filter="lp", cutoff=800),
], loop=True, peak=-6)
patches["air_whoosh"] = P(4, [
    L("noise", filter="bp", cutoff=950, q=0.9, gain=0.8, gustDepth=0.55, gustRate=0.8),
    L("pink", filter="lp", cutoff=520, gain=0.6, gustDepth=0.3, gustRate=0.5),
], loop=True, peak=-5)
patches["boost_loop"] = P(4, [
    L("saw", freq=98, filter="lp", cutoff=700, q=1.2, gain=0.5, gustDepth=0.2, gustRate=1.0),
    L("saw", freq=98.6, filter="lp", cutoff=700, q=1.2, gain=0.5),
    L("noise", filter="hp", cutoff=3500, gain=0.2, gustDepth=0.4, gustRate=2.0),
], loop=True, peak=-5)

# ---------------------------------------------------------------- beds
patches["wind_dunes"] = P(8, [
    L("pink", filter="bp", cutoff=480, q=0.8, gain=1.0, gustDepth=0.7, gustRate=0.15),
    L("noise", filter="bp", cutoff=1700, q=4, gain=0.12, gustDepth=0.85, gustRate=0.22),
], loop=True, peak=-6)
patches["wind_canyons"] = P(8, [
    L("brown", filter="lp", cutoff=300, gain=0.8, gustDepth=0.5, gustRate=0.12),
    L("noise", filter="bp", cutoff=410, q=9, gain=0.9, gustDepth=0.8, gustRate=0.18),
    L("noise", filter="bp", cutoff=615, q=9, gain=0.6, gustDepth=0.9, gustRate=0.27),
], loop=True, peak=-6, reverbSize=0.9, reverbMix=0.35)
patches["wind_temples"] = P(8, [
    L("pink", filter="bp", cutoff=850, q=1.0, gain=0.9, gustDepth=0.6, gustRate=0.2),
    L("sine", freq=1318.5, fmRatio=3.5, fmIndex=3, fmDecay=0.6, attack=0.002, decay=2.0, sustain=0, release=2.0,
      notes=[[0.7, 0, 0.1, 0.25], [3.1, 3, 0.1, 0.18], [5.6, -2, 0.1, 0.22]]),
], loop=True, peak=-6, reverbSize=0.8, reverbMix=0.3)
patches["rain_bed"] = P(6, [
    L("pink", filter="lp", cutoff=4500, gain=0.7, gustDepth=0.2, gustRate=0.3),
    L("noise", density=350, grainDecay=0.003, gain=0.5, gainJitter=0.8, filter="bp", cutoff=3200, q=0.5),
    L("sine", density=35, freq=2600, freqJitter=0.45, grainDecay=0.012, attack=0.001, gain=0.12, gainJitter=0.6),
], loop=True, peak=-6)
patches["sandstorm_bed"] = P(6, [
    L("noise", filter="bp", cutoff=1300, q=0.5, gain=0.8, gustDepth=0.6, gustRate=0.35),
    L("brown", filter="lp", cutoff=220, gain=0.7, gustDepth=0.4, gustRate=0.2),
    L("noise", density=500, grainDecay=0.0015, gain=0.35, gainJitter=0.8, filter="bp", cutoff=2600, q=0.6),
], loop=True, peak=-5)
# The weathers' own loops, on engine sources under the lighting's looping sounds: two layers each,
# cross-faded by the weather's grid scale over the distant beds above (light drops to a downpour, a
# hiss of grains to a gusting roar).
patches["weather_rain_light"] = P(4, [
    L("sine", density=22, freq=2900, freqJitter=0.5, grainDecay=0.01, attack=0.001, gain=0.35, gainJitter=0.7),
    L("noise", density=60, grainDecay=0.004, gain=0.4, gainJitter=0.8, filter="bp", cutoff=4200, q=0.8),
    L("pink", filter="hp", cutoff=1800, gain=0.12, gustDepth=0.3, gustRate=0.5),
], loop=True, peak=-9)
patches["weather_rain_heavy"] = P(4, [
    L("noise", density=600, grainDecay=0.002, gain=0.7, gainJitter=0.8, filter="bp", cutoff=2800, q=0.5),
    L("pink", filter="lp", cutoff=3500, gain=0.6, gustDepth=0.35, gustRate=0.4),
    L("brown", filter="lp", cutoff=300, gain=0.25),
], loop=True, peak=-7)
patches["weather_sand_hiss"] = P(4, [
    L("noise", filter="hp", cutoff=3500, gain=0.5, gustDepth=0.4, gustRate=0.6),
    L("noise", density=250, grainDecay=0.0012, gain=0.35, gainJitter=0.8, filter="bp", cutoff=5200, q=0.7),
], loop=True, peak=-10)
patches["weather_sand_gusts"] = P(4, [
    L("noise", filter="bp", cutoff=700, q=0.7, gain=0.9, gustDepth=0.75, gustRate=0.5),
    L("brown", filter="lp", cutoff=180, gain=0.6, gustDepth=0.5, gustRate=0.3),
    L("noise", density=400, grainDecay=0.0015, gain=0.3, gainJitter=0.8, filter="bp", cutoff=3000, q=0.6),
], loop=True, peak=-7)
patches["night_insects"] = P(6, [
    L("sine", freq=4300, amRate=27, amDepth=1.0, gain=0.25, gustDepth=0.8, gustRate=0.3),
    L("sine", freq=4750, amRate=33, amDepth=1.0, gain=0.2, gustDepth=0.9, gustRate=0.45),
    L("sine", freq=3100, amRate=6, amDepth=0.9, gain=0.1, gustDepth=0.9, gustRate=0.2),
], loop=True, peak=-9)
patches["waterfall_bed"] = P(5, [
    L("noise", filter="lp", cutoff=3200, gain=0.7, gustDepth=0.15, gustRate=0.6),
    L("brown", filter="lp", cutoff=400, gain=0.8),
    L("sine", density=40, freq=900, freqJitter=0.5, grainDecay=0.02, attack=0.002, gain=0.15, gainJitter=0.5),
], loop=True, peak=-5)
patches["temple_bed"] = P(8, [
    L("sine", freq=110, gain=0.5, amRate=0.25, amDepth=0.3),
    L("sine", freq=164.8, gain=0.3, amRate=0.375, amDepth=0.4),
    L("saw", freq=220, filter="lp", cutoff=500, gain=0.12, amRate=0.125, amDepth=0.5),
], loop=True, peak=-8, reverbSize=0.9, reverbMix=0.4)
patches["fire_bed"] = P(4, [
    L("brown", filter="lp", cutoff=500, gain=0.8, gustDepth=0.3, gustRate=0.8),
    L("noise", density=14, grainDecay=0.004, gain=1.0, gainJitter=0.7, filter="hp", cutoff=1500),
    L("noise", density=60, grainDecay=0.001, gain=0.3, gainJitter=0.8, filter="hp", cutoff=4000),
], loop=True, peak=-5)

# ---------------------------------------------------------------- one-shots: the rider
for i, (lo, hi) in enumerate([(550, 2300), (620, 2600), (500, 2100)]):
    patches[f"jump_{i}"] = P(0.32, [
        L("noise", filter="bp", cutoff=lo, cutoffEnd=hi, q=1.1, attack=0.012, decay=0.2, sustain=0, gain=1.0),
        L("sine", freq=140, freqEnd=70, glide=0.08, attack=0.002, decay=0.07, sustain=0, gain=0.5),
    ])
patches["wall_jump"] = P(0.3, [
    L("noise", filter="bp", cutoff=700, cutoffEnd=2800, q=1.2, attack=0.008, decay=0.18, sustain=0, gain=0.9),
    L("sine", freq=300, fmRatio=2.1, fmIndex=2, fmDecay=0.02, attack=0.001, decay=0.04, sustain=0, gain=0.5),
])
patches["land_sand"] = P(0.35, [
    L("noise", filter="lp", cutoff=2200, cutoffEnd=300, attack=0.002, decay=0.2, sustain=0, gain=0.9),
    L("sine", freq=95, freqEnd=45, glide=0.1, attack=0.002, decay=0.1, sustain=0, gain=0.7),
])
patches["land_rock"] = P(0.3, [
    L("noise", filter="bp", cutoff=1500, q=1.5, attack=0.001, decay=0.08, sustain=0, gain=0.9),
    L("noise", density=60, grainDecay=0.006, gain=0.5, filter="bp", cutoff=2400, q=2, length=0.12),
    L("sine", freq=110, freqEnd=60, attack=0.001, decay=0.07, sustain=0, gain=0.6),
])
patches["land_wood"] = P(0.3, [
    L("sine", freq=260, fmRatio=2.3, fmIndex=3, fmDecay=0.02, attack=0.001, decay=0.08, sustain=0, gain=0.9),
    L("noise", filter="lp", cutoff=1500, attack=0.001, decay=0.05, sustain=0, gain=0.4),
])
patches["land_soft"] = P(0.35, [
    L("noise", filter="bp", cutoff=1800, q=0.8, attack=0.004, decay=0.15, sustain=0, gain=0.7),
    L("sine", freq=85, freqEnd=50, attack=0.002, decay=0.08, sustain=0, gain=0.5),
])
patches["splash"] = P(0.7, [
    L("noise", filter="lp", cutoff=5000, cutoffEnd=700, attack=0.003, decay=0.35, sustain=0, gain=0.9),
    L("sine", density=45, freq=800, freqJitter=0.5, grainDecay=0.025, attack=0.002, gain=0.3, gainJitter=0.6, length=0.5),
    L("brown", filter="lp", cutoff=300, attack=0.002, decay=0.15, sustain=0, gain=0.6),
])
patches["splash_small"] = P(0.4, [
    L("noise", filter="bp", cutoff=2500, cutoffEnd=900, q=0.8, attack=0.002, decay=0.15, sustain=0, gain=0.8),
    L("sine", density=30, freq=1100, freqJitter=0.5, grainDecay=0.02, attack=0.002, gain=0.3, length=0.25),
])
patches["crash"] = P(1.1, [
    L("noise", filter="lp", cutoff=3500, cutoffEnd=250, attack=0.001, decay=0.55, sustain=0, gain=1.0),
    L("sine", freq=70, freqEnd=38, glide=0.3, attack=0.001, decay=0.35, sustain=0, gain=0.9),
    L("noise", density=35, grainDecay=0.02, gain=0.5, gainJitter=0.6, filter="bp", cutoff=1800, q=1.5, length=0.7),
], reverbSize=0.4, reverbMix=0.15)
patches["bounce"] = P(0.35, [
    L("sine", freq=260, freqEnd=520, glide=0.12, attack=0.002, decay=0.2, sustain=0, gain=0.8, vibratoRate=18, vibratoDepth=0.5),
    L("sine", freq=120, freqEnd=70, attack=0.001, decay=0.05, sustain=0, gain=0.5),
])
patches["smash"] = P(0.6, [
    L("noise", filter="hp", cutoff=1200, attack=0.001, decay=0.2, sustain=0, gain=0.8),
    L("sine", density=60, freq=3200, freqJitter=0.4, grainDecay=0.03, attack=0.001, gain=0.4, gainJitter=0.6, length=0.4),
    L("sine", freq=90, freqEnd=50, attack=0.001, decay=0.1, sustain=0, gain=0.7),
])
patches["balloon_pop"] = P(0.25, [
    L("noise", filter="hp", cutoff=900, attack=0.0005, decay=0.025, sustain=0, gain=1.0),
    L("sine", freq=700, freqEnd=300, attack=0.0005, decay=0.04, sustain=0, gain=0.4),
])
patches["thud_low"] = P(0.5, [
    L("sine", freq=75, freqEnd=40, glide=0.2, attack=0.001, decay=0.25, sustain=0, gain=1.0),
    L("noise", filter="lp", cutoff=900, cutoffEnd=200, attack=0.001, decay=0.12, sustain=0, gain=0.6),
])
patches["elder_hit"] = P(0.45, [
    L("saw", freq=900, freqEnd=1500, glide=0.15, attack=0.005, decay=0.2, sustain=0, filter="bp", cutoff=1400, q=2, gain=0.6, vibratoRate=25, vibratoDepth=1),
    L("sine", freq=110, freqEnd=60, attack=0.001, decay=0.08, sustain=0, gain=0.6),
])
patches["fire_hit"] = P(0.7, [
    L("noise", filter="bp", cutoff=600, cutoffEnd=2400, q=0.8, attack=0.01, decay=0.35, sustain=0, gain=0.8),
    L("noise", density=40, grainDecay=0.004, gain=0.7, filter="hp", cutoff=1500, length=0.6),
])
patches["pickaxe"] = P(0.6, [
    L("sine", freq=1250, fmRatio=2.76, fmIndex=4, fmDecay=0.06, attack=0.0005, decay=0.25, sustain=0, gain=0.7),
    L("noise", filter="bp", cutoff=500, cutoffEnd=2500, q=1, start=0.05, attack=0.02, decay=0.2, sustain=0, gain=0.5),
], reverbSize=0.3, reverbMix=0.15)
patches["boost"] = P(0.6, [
    L("saw", freq=180, freqEnd=720, glide=0.45, attack=0.01, decay=0.4, sustain=0, filter="lp", cutoff=600, cutoffEnd=4000, q=1.5, gain=0.5),
    L("noise", filter="bp", cutoff=800, cutoffEnd=4000, attack=0.02, decay=0.4, sustain=0, gain=0.5),
])
patches["wingsuit_flap"] = P(0.35, [
    L("noise", density=28, grainDecay=0.012, gain=0.7, gainJitter=0.5, filter="bp", cutoff=900, q=1.2, length=0.25),
    L("noise", filter="bp", cutoff=500, cutoffEnd=1600, q=0.9, attack=0.01, decay=0.2, sustain=0, gain=0.6),
])
patches["wingsuit_swoop"] = P(0.9, [
    L("noise", filter="bp", cutoff=400, cutoffEnd=1900, q=1.3, attack=0.2, decay=0.6, sustain=0, gain=0.9),
    L("pink", filter="lp", cutoff=600, attack=0.15, decay=0.5, sustain=0, gain=0.5),
])
patches["wingsuit_release"] = P(0.4, [
    L("noise", density=20, grainDecay=0.01, gain=0.6, filter="bp", cutoff=700, q=1.2, length=0.2),
    L("noise", filter="bp", cutoff=1600, cutoffEnd=500, q=0.9, attack=0.005, decay=0.25, sustain=0, gain=0.6),
])
# The rush of air while the rider pulls the wingsuit up; loops until released.
patches["wingsuit_wind"] = P(1.5, [
    L("pink", filter="lp", cutoff=900, q=0.8, gain=0.5, amRate=3, amDepth=0.25),
    L("noise", filter="bp", cutoff=1400, q=1.1, gain=0.25, amRate=5, amDepth=0.3),
], loop=True, peak=-9)
# Loops under the rider's surface trails, over the board's own sound: fibres creaking under a grind,
# grit and sparks scraping off a wall, spray thrown off water.
patches["trail_rail"] = P(2, [
    L("saw", density=6, freq=330, freqJitter=0.35, grainDecay=0.04, attack=0.005, gain=0.5, gainJitter=0.5, filter="bp", cutoff=1200, q=3),
    L("noise", filter="hp", cutoff=3000, gain=0.15, gustDepth=0.5, gustRate=1.3),
], loop=True, peak=-12)
patches["trail_wall"] = P(2, [
    L("noise", density=70, grainDecay=0.006, gain=0.7, gainJitter=0.8, filter="bp", cutoff=3800, q=1.6),
    L("brown", filter="bp", cutoff=700, q=1.0, gain=0.4, gustDepth=0.4, gustRate=3.1),
], loop=True, peak=-11)
patches["trail_water"] = P(2, [
    L("noise", filter="bp", cutoff=4200, q=0.7, gain=0.6, gustDepth=0.6, gustRate=2.4),
    L("sine", density=40, freq=1800, freqJitter=0.6, grainDecay=0.01, attack=0.002, gain=0.2, gainJitter=0.6),
], loop=True, peak=-12)
patches["slowdown_start"] = P(0.9, [
    L("sine", freq=620, freqEnd=150, glide=0.7, attack=0.01, decay=0.8, sustain=0, gain=0.5),
    L("noise", filter="lp", cutoff=3500, cutoffEnd=400, attack=0.01, decay=0.6, sustain=0, gain=0.5),
], reverbSize=0.7, reverbMix=0.3)
patches["slowdown_stop"] = P(0.7, [
    L("sine", freq=150, freqEnd=620, glide=0.5, attack=0.05, decay=0.5, sustain=0, gain=0.5),
    L("noise", filter="lp", cutoff=400, cutoffEnd=3500, attack=0.1, decay=0.4, sustain=0, gain=0.5),
], reverbSize=0.6, reverbMix=0.25)
patches["tornado"] = P(1.4, [
    L("noise", filter="bp", cutoff=300, cutoffEnd=2500, q=1.6, attack=0.3, decay=1.0, sustain=0, gain=0.9, amRate=7, amDepth=0.4),
    L("brown", filter="lp", cutoff=300, attack=0.2, decay=0.9, sustain=0, gain=0.6),
])

# ---------------------------------------------------------------- tuned one-shots (key of D; D5 = 587.33 Hz)
D5 = 587.33
BELL = dict(fmRatio=3.5, fmIndex=3.0, fmDecay=0.35, attack=0.001, decay=0.9, sustain=0)
CHIME = dict(fmRatio=2.0, fmIndex=1.6, fmDecay=0.15, attack=0.001, decay=0.45, sustain=0)

def notes(seq, step, held=0.1, vel=1.0):
    return [[i * step, s, held, vel] for i, s in enumerate(seq)]

patches["trick_single"] = P(0.9, [L("sine", freq=D5 * 2, release=0.5, notes=[[0, 0, 0.05, 1]], **CHIME),
                                  L("sine", freq=D5 * 4, release=0.3, notes=[[0, 0, 0.02, 0.25]], **CHIME)], reverbSize=0.5, reverbMix=0.2)
patches["trick_chain"] = P(1.0, [L("sine", freq=D5 * 2, release=0.5, notes=[[0, 0, 0.05, 1], [0.07, 7, 0.05, 0.8]], **CHIME)], reverbSize=0.5, reverbMix=0.2)
patches["trick_land_small"] = P(1.0, [L("sine", freq=D5, release=0.6, notes=[[0, 0, 0.1, 0.8], [0.0, 4, 0.1, 0.6], [0.0, 7, 0.1, 0.6]], **CHIME)], reverbSize=0.6, reverbMix=0.25)
patches["trick_land_large"] = P(1.6, [L("sine", freq=D5, release=0.9, notes=notes([0, 4, 7, 12], 0.07, 0.15, 0.9), **CHIME),
                                      L("tri", freq=D5 / 2, attack=0.01, decay=0.8, sustain=0.2, release=0.6, notes=[[0.21, 0, 0.5, 0.6], [0.21, 7, 0.5, 0.4]])], reverbSize=0.6, reverbMix=0.25)
for i, s in enumerate([7, 9, 12]):
    patches[f"coin_{i}"] = P(0.45, [L("square", freq=D5 * 2, attack=0.001, decay=0.2, sustain=0.0, release=0.15, filter="lp", cutoff=5000,
                                      gain=0.35, notes=[[0, s - 5, 0.05, 0.8], [0.06, s, 0.12, 1]]),
                                    L("sine", freq=D5 * 2, release=0.2, notes=[[0.06, s, 0.05, 0.5]], **CHIME)])
patches["mystery"] = P(1.2, [L("sine", freq=D5, release=0.6, notes=notes([0, 2, 4, 7, 9, 12, 14], 0.06, 0.08, 0.7), **BELL)], reverbSize=0.6, reverbMix=0.3)
patches["invincible_loop"] = P(2.0, [L("tri", freq=D5, attack=0.005, decay=0.12, sustain=0, release=0.1, gain=0.5,
                                       notes=notes([0, 4, 7, 12, 7, 4, 0, 4, 7, 12, 14, 12, 7, 4, 2, 4], 0.125, 0.06)),
                                     L("sine", freq=D5 / 4, gain=0.3, amRate=4, amDepth=0.5)], loop=True, peak=-6)
patches["magnet_stop"] = P(0.4, [L("sine", freq=900, freqEnd=350, glide=0.25, attack=0.005, decay=0.25, sustain=0, gain=0.6, vibratoRate=20, vibratoDepth=0.4)])
patches["item_drop"] = P(0.3, [L("sine", freq=520, freqEnd=240, glide=0.08, attack=0.001, decay=0.1, sustain=0, gain=0.8)])
# Rails that give way: a stretched creak as the warning, a crack and a rattle of wood at the snap.
patches["rail_creak"] = P(1.1, [
    L("saw", density=9, freq=180, freqEnd=120, freqJitter=0.2, grainDecay=0.05, attack=0.05, decay=0.9, sustain=0, gain=0.8,
      filter="bp", cutoff=700, q=5, length=1.0),
    L("brown", filter="bp", cutoff=300, q=1.5, attack=0.1, decay=0.8, sustain=0, gain=0.4),
])
patches["rail_snap"] = P(1.2, [
    L("noise", filter="bp", cutoff=2400, q=0.8, attack=0.001, decay=0.06, sustain=0, gain=1.0),
    L("brown", filter="lp", cutoff=400, attack=0.002, decay=0.25, sustain=0, gain=0.8),
    L("noise", density=30, grainDecay=0.02, gain=0.6, gainJitter=0.6, filter="bp", cutoff=1100, q=2, length=0.9),
], reverbSize=0.4, reverbMix=0.2)
patches["platform_settle"] = P(0.6, [L("sine", freq=140, freqEnd=90, glide=0.3, attack=0.01, decay=0.4, sustain=0, gain=0.6),
                                     L("noise", filter="lp", cutoff=600, attack=0.005, decay=0.2, sustain=0, gain=0.3)])
patches["balloon_boing"] = P(0.5, [L("sine", freq=260, freqEnd=180, glide=0.2, attack=0.003, decay=0.35, sustain=0, gain=0.8,
                                     vibratoRate=18, vibratoDepth=0.8)])
patches["thunder_rain"] = P(4.5, [
    L("noise", filter="hp", cutoff=1500, attack=0.001, decay=0.08, sustain=0, gain=0.6),
    L("brown", filter="lp", cutoff=260, attack=0.05, decay=2.8, sustain=0, gain=1.0, amRate=3, amDepth=0.5),
    L("noise", filter="lp", cutoff=900, cutoffEnd=150, attack=0.02, decay=1.5, sustain=0, gain=0.5),
], reverbSize=1.0, reverbMix=0.35)
patches["thunder_sandstorm"] = P(3.0, [
    L("noise", filter="bp", cutoff=2500, q=0.6, attack=0.001, decay=0.12, sustain=0, gain=0.8),
    L("noise", density=40, grainDecay=0.01, gain=0.5, filter="hp", cutoff=1200, length=0.8),
    L("brown", filter="lp", cutoff=200, attack=0.03, decay=1.6, sustain=0, gain=0.9),
], reverbSize=0.8, reverbMix=0.25)

# ---------------------------------------------------------------- creatures
patches["lemur_chitter"] = P(0.6, [L("saw", density=22, freq=1300, freqJitter=0.3, grainDecay=0.018, attack=0.002, gain=0.7, filter="bp", cutoff=1700, q=2, length=0.45)])
patches["lemur_escape"] = P(0.9, [L("tri", freq=1400, attack=0.005, decay=0.1, sustain=0.3, release=0.05, notes=notes([7, 4, 0, -5], 0.12, 0.06), vibratoRate=14, vibratoDepth=0.6)])
patches["lemur_ambient"] = P(0.5, [L("saw", density=10, freq=1100, freqJitter=0.25, grainDecay=0.02, attack=0.002, gain=0.5, filter="bp", cutoff=1500, q=2, length=0.35)])
patches["lemur_caught"] = P(0.7, [
    L("saw", freq=900, freqEnd=1700, glide=0.2, attack=0.005, decay=0.4, sustain=0, filter="bp", cutoff=1500, q=1.5, gain=0.6, vibratoRate=22, vibratoDepth=1.2),
    L("sine", freq=100, freqEnd=55, attack=0.001, decay=0.1, sustain=0, gain=0.6),
])
patches["bird_flutter"] = P(0.7, [
    L("noise", density=55, grainDecay=0.007, gain=0.6, filter="bp", cutoff=1400, q=1.3, length=0.55),
    L("sine", freq=3200, freqEnd=4300, glide=0.05, attack=0.002, decay=0.05, sustain=0, release=0.02, gain=0.35, notes=[[0.05, 0, 0.04, 1], [0.14, 2, 0.04, 0.8]]),
])
patches["paradise_wake"] = P(1.0, [L("sine", freq=1760, vibratoRate=9, vibratoDepth=0.5, attack=0.02, decay=0.2, sustain=0.6, release=0.08, gain=0.5,
                                    notes=[[0, 0, 0.12, 0.8], [0.15, 5, 0.12, 0.9], [0.3, 9, 0.25, 1]])], reverbSize=0.5, reverbMix=0.2)
patches["paradise_gone"] = P(1.0, [L("sine", freq=1760, vibratoRate=9, vibratoDepth=0.5, attack=0.02, decay=0.2, sustain=0.6, release=0.1, gain=0.5,
                                    notes=[[0, 9, 0.12, 0.9], [0.15, 5, 0.12, 0.8], [0.3, 0, 0.3, 0.7]])], reverbSize=0.5, reverbMix=0.2)

# ---------------------------------------------------------------- interface
patches["ui_click"] = P(0.08, [L("sine", freq=1900, attack=0.0005, decay=0.025, sustain=0, gain=0.6),
                               L("noise", filter="hp", cutoff=4000, attack=0.0003, decay=0.004, sustain=0, gain=0.4)], peak=-6)
patches["ui_back"] = P(0.12, [L("sine", freq=1300, freqEnd=850, glide=0.05, attack=0.0005, decay=0.04, sustain=0, gain=0.6),
                              L("noise", filter="hp", cutoff=3500, attack=0.0003, decay=0.004, sustain=0, gain=0.35)], peak=-6)
patches["ui_pop_open"] = P(0.2, [L("sine", freq=560, freqEnd=920, glide=0.06, attack=0.002, decay=0.08, sustain=0, gain=0.7)], peak=-6)
patches["ui_pop_close"] = P(0.2, [L("sine", freq=920, freqEnd=560, glide=0.06, attack=0.002, decay=0.08, sustain=0, gain=0.7)], peak=-6)
patches["countdown_tick"] = P(0.2, [L("sine", freq=1000, fmRatio=1.5, fmIndex=2, fmDecay=0.02, attack=0.0005, decay=0.06, sustain=0, gain=0.8)], peak=-5)
patches["countdown_go"] = P(0.9, [L("sine", freq=D5, release=0.5, notes=[[0, 0, 0.2, 1], [0, 4, 0.2, 0.7], [0, 7, 0.2, 0.7], [0, 12, 0.2, 0.6]], **CHIME)], peak=-4, reverbSize=0.5, reverbMix=0.2)
patches["take_photo"] = P(0.3, [L("noise", filter="bp", cutoff=3000, q=0.8, attack=0.0005, decay=0.015, sustain=0, gain=0.8, notes=None),
                                L("noise", filter="bp", cutoff=2200, q=0.8, start=0.09, attack=0.0005, decay=0.02, sustain=0, gain=0.6)], peak=-5)
# The photo camera's zoom: a soft motor whir looped while a pinch changes the view; the camera bends its pitch.
patches["photo_zoom_whir"] = P(1, [
    L("saw", freq=220, filter="lp", cutoff=900, q=1.5, gain=0.45, amRate=36, amDepth=0.35),
    L("saw", freq=221.5, filter="lp", cutoff=900, q=1.5, gain=0.3),
    L("noise", filter="bp", cutoff=2400, q=1.2, gain=0.2, gustDepth=0.2, gustRate=6),
], loop=True, peak=-12)
patches["goal_completed"] = P(1.3, [L("sine", freq=D5, release=0.7, notes=notes([0, 4, 7, 12], 0.09, 0.12), **BELL)], peak=-3, reverbSize=0.6, reverbMix=0.25)
patches["level_completed"] = P(2.2, [
    L("saw", freq=D5 / 2, attack=0.02, decay=0.4, sustain=0.5, release=0.5, filter="lp", cutoff=2200, gain=0.35,
      notes=[[0, 0, 0.2, 0.8], [0, 4, 0.2, 0.6], [0.25, 5, 0.2, 0.8], [0.25, 9, 0.2, 0.6], [0.5, 7, 0.9, 1], [0.5, 11, 0.9, 0.7], [0.5, 14, 0.9, 0.6]]),
    L("sine", freq=D5, release=0.8, notes=notes([0, 4, 7, 12, 16, 19], 0.08, 0.1, 0.7), **BELL),
], peak=-3, reverbSize=0.7, reverbMix=0.25)
patches["player_unlocked"] = P(1.8, [
    L("sine", freq=D5 * 2, release=0.6, notes=notes([0, 2, 4, 7, 9, 12, 14, 16, 19], 0.05, 0.06, 0.6), **CHIME),
    L("tri", freq=D5 / 2, attack=0.05, decay=0.6, sustain=0.4, release=0.6, gain=0.5, notes=[[0.45, 0, 0.8, 0.8], [0.45, 7, 0.8, 0.6], [0.45, 12, 0.8, 0.5]]),
], peak=-3, reverbSize=0.7, reverbMix=0.3)
patches["anticlimax"] = P(1.4, [L("tri", freq=392, attack=0.01, decay=0.2, sustain=0.6, release=0.2, gain=0.6, vibratoRate=5, vibratoDepth=0.15,
                                  notes=[[0, 0, 0.2, 0.9], [0.28, -1, 0.2, 0.8], [0.56, -5, 0.55, 0.8]])], peak=-5)
patches["highscore_new"] = P(2.4, [
    L("saw", freq=D5 / 2, attack=0.02, decay=0.3, sustain=0.6, release=0.6, filter="lp", cutoff=2800, gain=0.35,
      notes=[[0, 0, 0.15, 0.8], [0.16, 4, 0.15, 0.8], [0.32, 7, 0.15, 0.8], [0.48, 12, 1.0, 1], [0.48, 16, 1.0, 0.7], [0.48, 19, 1.0, 0.6]]),
    L("sine", freq=D5 * 2, release=0.9, notes=notes([0, 4, 7, 12, 16, 19, 24], 0.07, 0.1, 0.6), start=0.48, **BELL),
], peak=-3, reverbSize=0.7, reverbMix=0.25)
patches["purchase_confirm"] = P(1.0, [L("square", freq=D5 * 2, attack=0.001, decay=0.15, sustain=0, release=0.1, filter="lp", cutoff=5000, gain=0.3,
                                        notes=notes([2, 7, 9, 14, 12, 19], 0.06, 0.05)),
                                      L("sine", freq=D5, release=0.5, notes=[[0.36, 0, 0.2, 0.8], [0.36, 7, 0.2, 0.6]], **CHIME)], peak=-4)
patches["purchase_cancel"] = P(0.5, [L("tri", freq=330, attack=0.005, decay=0.15, sustain=0.3, release=0.1, gain=0.7, notes=[[0, 0, 0.1, 0.8], [0.13, -5, 0.18, 0.8]])], peak=-6)
patches["zen_swell"] = P(2.5, [
    L("saw", freq=D5 / 4, attack=1.0, decay=1.2, sustain=0, filter="lp", cutoff=500, cutoffEnd=1800, gain=0.4),
    L("saw", freq=D5 / 4 * 1.5, attack=1.0, decay=1.2, sustain=0, filter="lp", cutoff=500, cutoffEnd=1800, gain=0.3),
    L("sine", freq=D5 * 2, release=1.0, notes=[[0.9, 0, 0.2, 0.5], [1.1, 7, 0.2, 0.4]], **BELL),
], peak=-5, reverbSize=0.9, reverbMix=0.35)
patches["zen_swell_down"] = P(2.0, [
    L("saw", freq=D5 / 4, attack=0.3, decay=1.2, sustain=0, filter="lp", cutoff=1800, cutoffEnd=400, gain=0.4),
    L("sine", freq=D5, release=1.0, notes=[[0.2, 7, 0.2, 0.4], [0.5, 0, 0.2, 0.4]], **BELL),
], peak=-6, reverbSize=0.9, reverbMix=0.35)
patches["tally_roll"] = P(1.4, [L("sine", freq=1200, fmRatio=1.5, fmIndex=1.5, fmDecay=0.01, attack=0.0005, decay=0.03, sustain=0, gain=0.6,
                                  notes=[[i * 0.06, i * 0.5, 0.01, 0.5 + 0.02 * i] for i in range(20)])], peak=-7)
patches["board_thrum"] = P(0.5, [
    L("sine", freq=62, attack=0.003, decay=0.3, sustain=0, gain=0.9),
    L("saw", freq=62, attack=0.003, decay=0.2, sustain=0, filter="lp", cutoff=260, gain=0.4),
], peak=-4)
patches["whoosh_up"] = P(0.4, [L("noise", filter="bp", cutoff=500, cutoffEnd=3000, q=1.0, attack=0.1, decay=0.25, sustain=0, gain=0.7)], peak=-8)
patches["whoosh_down"] = P(0.4, [L("noise", filter="bp", cutoff=3000, cutoffEnd=500, q=1.0, attack=0.05, decay=0.25, sustain=0, gain=0.7)], peak=-8)
patches["page_flip"] = P(0.2, [L("noise", filter="bp", cutoff=2500, q=0.9, attack=0.02, decay=0.08, sustain=0, gain=0.7)], peak=-9)
patches["box_open"] = P(0.5, [L("sine", freq=230, fmRatio=2.3, fmIndex=3, fmDecay=0.02, attack=0.001, decay=0.08, sustain=0, release=0.08, notes=[[0, 0, 0.02, 1], [0.09, 3, 0.02, 0.7]]),
                              L("noise", filter="bp", cutoff=1200, cutoffEnd=3000, attack=0.05, decay=0.2, sustain=0, gain=0.3)], peak=-6)
patches["box_close"] = P(0.5, [L("sine", freq=230, fmRatio=2.3, fmIndex=3, fmDecay=0.02, attack=0.001, decay=0.08, sustain=0, release=0.08, notes=[[0, 3, 0.02, 0.7], [0.09, 0, 0.02, 1]]),
                               L("noise", filter="bp", cutoff=3000, cutoffEnd=1000, attack=0.02, decay=0.15, sustain=0, gain=0.3)], peak=-6)
patches["blip_down"] = P(0.35, [L("sine", freq=D5 * 2, release=0.15, notes=[[0, 7, 0.05, 0.8], [0.1, 0, 0.08, 0.8]], **CHIME)], peak=-7)
patches["blip_up"] = P(0.35, [L("sine", freq=D5 * 2, release=0.15, notes=[[0, 0, 0.05, 0.8], [0.1, 7, 0.08, 0.8]], **CHIME)], peak=-7)
patches["run_go"] = P(1.0, [L("noise", filter="bp", cutoff=500, cutoffEnd=2800, q=1.0, attack=0.15, decay=0.3, sustain=0, gain=0.6),
                            L("sine", freq=D5, release=0.5, notes=[[0.2, 0, 0.1, 0.7], [0.3, 7, 0.15, 0.8]], **CHIME)], peak=-5, reverbSize=0.5, reverbMix=0.2)
patches["run_end"] = P(1.8, [L("tri", freq=D5 / 2, attack=0.05, decay=0.8, sustain=0.3, release=0.6, gain=0.6, notes=[[0, 0, 0.8, 0.8], [0, 7, 0.8, 0.6], [0, 16, 0.8, 0.4]])],
                         peak=-6, reverbSize=0.7, reverbMix=0.3)
patches["gameover"] = P(2.2, [
    L("tri", freq=D5 / 2, attack=0.03, decay=1.0, sustain=0.3, release=0.8, gain=0.6, vibratoRate=4.5, vibratoDepth=0.12,
      notes=[[0, 5, 0.3, 0.8], [0.35, 3, 0.3, 0.8], [0.7, 0, 0.9, 0.9], [0.7, -5, 0.9, 0.6]]),
], peak=-4, reverbSize=0.8, reverbMix=0.35)
patches["startup"] = P(2.6, [
    L("sine", freq=D5, release=1.2, notes=notes([0, 7, 12, 16, 19], 0.12, 0.15, 0.6), **BELL),
    L("saw", freq=D5 / 4, attack=0.6, decay=1.6, sustain=0, filter="lp", cutoff=900, gain=0.3),
], peak=-4, reverbSize=0.85, reverbMix=0.35)
patches["intro_wind"] = P(3.0, [L("pink", filter="bp", cutoff=300, cutoffEnd=1200, q=0.9, attack=1.2, decay=1.6, sustain=0, gain=0.8)], peak=-7)
patches["home_chime"] = P(1.4, [L("sine", freq=D5 * 2, release=0.8, notes=[[0, 0, 0.1, 0.5], [0.12, 4, 0.1, 0.45], [0.24, 7, 0.2, 0.4]], **BELL)], peak=-9, reverbSize=0.7, reverbMix=0.3)
patches["crossover_bed"] = P(8, [
    L("saw", freq=D5 / 4 * 1.122, filter="lp", cutoff=700, gain=0.3, amRate=0.125, amDepth=0.5),
    L("pink", filter="bp", cutoff=2400, q=1.2, gain=0.3, gustDepth=0.7, gustRate=0.2),
], loop=True, peak=-8, reverbSize=0.9, reverbMix=0.35)

# ---------------------------------------------------------------- music: 96 bpm, 16 beats = 10 s loops
BEAT = 0.625
D3 = 146.83

def bars(chords, beats_per=4, held=None):
    """Pad notes: each chord (semitones above the root) held for its bar."""
    out = []
    for i, ch in enumerate(chords):
        for s in ch:
            out.append([i * beats_per * BEAT, s, held or beats_per * BEAT * 0.95, 0.7])
    return out

def line(steps, start=0.0, every=1.0, held=0.5, vel=0.8):
    return [[start + i * every * BEAT, s, held * BEAT, vel] for i, s in enumerate(steps) if s is not None]

# Dunes: warm D major, soft saw pad, round bass, marimba-like melody.
patches["music_dunes"] = P(10, [
    L("saw", freq=D3, attack=0.6, decay=1.0, sustain=0.8, release=0.9, filter="lp", cutoff=900, q=0.8, gain=0.25,
      notes=bars([[0, 4, 7], [-3, 0, 4], [-5, -1, 2], [-7, -3, 0]])),
    L("sine", freq=D3 / 2, attack=0.01, decay=0.4, sustain=0.5, release=0.2, gain=0.8,
      notes=line([0, None, 0, 7, -3, None, -3, 4, -5, None, -5, 2, -7, None, -7, -3], held=0.8)),
    L("sine", freq=D3 * 4, fmRatio=4.0, fmIndex=1.2, fmDecay=0.08, attack=0.002, decay=0.35, sustain=0, release=0.3, gain=0.35,
      notes=line([7, 9, 12, None, 9, 7, 4, None, 2, 4, 7, 4, 2, None, 0, None], every=1.0, held=0.3)),
], loop=True, peak=-5, reverbSize=0.5, reverbMix=0.2)
# Canyons: hollow A minor, breathy flute over a low drone, long echoes off the walls.
A2 = 110.0
patches["music_canyons"] = P(10, [
    L("saw", freq=A2, filter="lp", cutoff=380, gain=0.22, amRate=0.1, amDepth=0.4),
    L("sine", freq=A2 * 4, vibratoRate=5, vibratoDepth=0.15, attack=0.12, decay=0.5, sustain=0.6, release=0.4, gain=0.6,
      notes=line([0, None, 3, 5, 7, None, None, 5, 3, None, 0, None, -2, None, 0, None], held=0.9)),
    L("noise", filter="bp", cutoff=1800, q=3, attack=0.12, decay=0.4, sustain=0.3, release=0.3, gain=0.08,
      notes=line([0, None, 3, 5, 7, None, None, 5, 3, None, 0, None, -2, None, 0, None], held=0.9)),
], loop=True, peak=-6, echoTime=0.47, echoFeedback=0.45, echoMix=0.35, reverbSize=0.95, reverbMix=0.35)
# Temples: E pentatonic bells over a tanpura-like drone.
E3 = 164.81
patches["music_temples"] = P(10, [
    L("saw", freq=E3 / 2, filter="lp", cutoff=650, q=1.5, gain=0.2, amRate=0.4, amDepth=0.3),
    L("saw", freq=E3 / 2 * 1.5, filter="lp", cutoff=650, q=1.5, gain=0.12, amRate=0.3, amDepth=0.4),
    L("sine", freq=E3 * 4, release=1.6, gain=0.4, notes=line([0, None, 7, 5, 3, None, 0, None, 10, None, 7, None, 5, 3, 0, None], held=0.2, vel=0.7), **BELL),
], loop=True, peak=-6, reverbSize=0.9, reverbMix=0.4)
# Title: the dunes theme stripped to pad and bells, so the first screen is calm.
patches["music_title"] = P(10, [
    L("saw", freq=D3, attack=1.0, decay=1.0, sustain=0.8, release=1.2, filter="lp", cutoff=700, q=0.7, gain=0.25,
      notes=bars([[0, 4, 7, 11], [-3, 0, 4, 7], [-5, -1, 2, 7], [-7, -3, 0, 4]])),
    L("sine", freq=D3 * 4, release=1.2, gain=0.3, notes=line([7, None, None, 4, None, 2, None, None, 4, None, None, 7, 9, None, None, None], held=0.2, vel=0.6), **BELL),
], loop=True, peak=-7, reverbSize=0.8, reverbMix=0.35)
patches["music_zen"] = P(10, [
    L("saw", freq=D3, attack=2.0, decay=1.0, sustain=0.9, release=2.0, filter="lp", cutoff=500, gain=0.25, notes=bars([[0, 7, 12], [-5, 2, 7]], beats_per=8)),
    L("sine", freq=D3 * 2, release=2.0, gain=0.25, notes=line([None, None, 12, None, None, None, None, None, None, None, 7, None, None, None, None, None], held=0.2, vel=0.5), **BELL),
], loop=True, peak=-8, reverbSize=1.0, reverbMix=0.45)

# ---------------------------------------------------------------- events
# Events posted on managers and interface objects are global: those objects do not stand where the
# sound happens, so panning by them would throw the sound to one side.
SPEED = "gameplay_player_raw_speed"
board_rtpc = [
    {"param": SPEED, "target": "volume", "points": [[0, 0.05], [4, 0.35], [18, 0.7], [45, 1.0]]},
    {"param": SPEED, "target": "pitch", "points": [[0, 0.85], [50, 1.15]]},
    {"param": SPEED, "target": "lowpass", "points": [[0, 1400], [15, 4000], [40, 10000], [60, 16000]]},
]
for s in ["sand", "rock", "rope", "vine", "bridge", "water", "underwater"]:
    rt = board_rtpc if s != "underwater" else board_rtpc[:2]
    E(f"board_{s}", play=[f"board_{s}"], bus="sfx", volume=0.7 if s != "rock" else 0.8, fadeIn=0.08, fadeOut=0.15, maxVoices=2, rtpc=rt)
E("gameplay_player_movement", follow="gameplay_player_surface", live=True, fadeOut=0.12,
  cases={"Sand": "board_sand", "Rock": "board_rock", "Rope": "board_rope", "Vine": "board_vine", "Bridge": "board_bridge",
         "WaterPool": "board_water", "WaterStream": "board_water", "Underwater": "board_underwater", "Air": ""}, default="board_sand")
E("gameplay_player_movement_stop", stop=["gameplay_player_movement"], fadeOut=0.25)
E("air_whoosh", play=["air_whoosh"], volume=0.55, fadeIn=0.25, fadeOut=0.25, maxVoices=1,
  rtpc=[{"param": SPEED, "target": "volume", "points": [[0, 0.1], [15, 0.5], [45, 1.0]]},
        {"param": "PlayerSpeed", "target": "pitch", "points": [[0, 0.9], [1, 1.2]]}])
E("gameplay_player_movement_air", follow="player_airborne", live=True, fadeOut=0.3, cases={"True": "air_whoosh", "False": ""})
E("gameplay_player_movement_air_stop", stop=["gameplay_player_movement_air"], fadeOut=0.3)
E("boost_loop", play=["boost_loop"], fadeIn=0.15, fadeOut=0.3, maxVoices=1,
  rtpc=[{"param": "BoostVolume", "target": "volume", "points": [[0, 0], [1, 0.6]]},
        {"param": "BoostPitch", "target": "pitch", "points": [[0, 0.8], [1, 1.4]]}])
E("gameplay_player_boost", play=["boost"], volume=0.7, start=["boost_loop"])
E("gameplay_player_jump", play=["jump_0", "jump_1", "jump_2"], volume=0.7, pitchJitter=0.6, volumeJitter=0.1, maxVoices=2)
E("gameplay_player_wall_jump", play=["wall_jump"], volume=0.7, pitchJitter=0.5)
E("land_sand", play=["land_sand"], volume=0.8, pitchJitter=0.8, maxVoices=2)
E("land_rock", play=["land_rock"], volume=0.8, pitchJitter=0.8, maxVoices=2)
E("land_wood", play=["land_wood"], volume=0.7, pitchJitter=0.8, maxVoices=2)
E("land_soft", play=["land_soft"], volume=0.6, pitchJitter=0.8, maxVoices=2)
E("land_water", play=["splash_small"], volume=0.7, pitchJitter=0.8, maxVoices=2)
E("gameplay_player_land", follow="gameplay_player_surface", default="land_sand",
  cases={"Sand": "land_sand", "Rock": "land_rock", "Bridge": "land_wood", "Rope": "land_soft", "Vine": "land_soft",
         "WaterPool": "land_water", "WaterStream": "land_water", "Underwater": "land_water", "Air": "land_sand"})
E("gameplay_player_crash", play=["crash"], volume=0.9, pitchJitter=0.5, start=["gameplay_player_movement_stop", "gameplay_player_movement_air_stop"])
E("impact_bounce", play=["bounce"], volume=0.7, pitchJitter=1.0)
E("impact_smash", play=["smash"], volume=0.8, pitchJitter=1.0)
E("impact_crash", play=["crash"], volume=0.8, pitchJitter=0.8)
E("impact_balloon", play=["balloon_pop"], volume=0.7, pitchJitter=1.0)
E("impact_rock", play=["land_rock"], volume=0.9, pitchJitter=0.6)
E("impact_chasm_wall", play=["thud_low"], volume=0.9, pitchJitter=0.6)
E("impact_chasm_floor", play=["thud_low"], volume=0.9, pitch=0.8, pitchJitter=0.6)
E("impact_elder", play=["elder_hit"], volume=0.7)
E("impact_fire", play=["fire_hit"], volume=0.8)
impact_by_object = {"Balloon": "impact_balloon", "ChasmWall": "impact_chasm_wall", "ChasmFloor": "impact_chasm_floor", "Rock": "impact_rock",
                    "Elder": "impact_elder", "FirePit": "impact_fire", "Silent": ""}
E("impact_bounce_by_object", follow="ImpactType", default="impact_bounce", cases=dict(impact_by_object, Rock="impact_bounce", Balloon="impact_balloon"))
E("impact_smash_by_object", follow="ImpactType", default="impact_smash", cases=dict(impact_by_object, Rock="impact_smash"))
E("impact_crash_by_object", follow="ImpactType", default="impact_crash", cases=impact_by_object)
E("gameplay_player_impact", follow="CollisionType", default="",
  cases={"Silent": "", "Bounce": "impact_bounce_by_object", "Smash": "impact_smash_by_object", "Crash": "impact_crash_by_object"})
E("gameplay_player_pickaxe_rescue", play=["pickaxe"], volume=0.7)
E("gameplay_player_waterfall_splash", play=["splash"], volume=0.8, pitchJitter=0.8)
E("gameplay_player_water_enter", play=["splash"], volume=0.8, pitchJitter=0.8)
E("gameplay_player_water_exit", play=["splash_small"], volume=0.6, pitchJitter=0.8)
E("gameplay_player_wingsuit_activate", play=["wingsuit_flap"], volume=0.7)
E("gameplay_player_wingsuit_swoop", play=["wingsuit_swoop"], volume=0.7, pitchJitter=0.5)
E("gameplay_player_wingsuit_release", play=["wingsuit_release"], volume=0.7)
E("gameplay_player_wingsuit_wind_start", play=["wingsuit_wind"], volume=0.5, fadeIn=0.25, fadeOut=0.3, maxVoices=1)
E("gameplay_player_wingsuit_wind_stop", stop=["gameplay_player_wingsuit_wind_start"], fadeOut=0.3)
for trail in ("rail", "wall", "water"):
    E(f"gameplay_player_trail_{trail}_start", play=[f"trail_{trail}"], volume=0.45, fadeIn=0.1, fadeOut=0.2, maxVoices=1)
    E(f"gameplay_player_trail_{trail}_stop", stop=[f"gameplay_player_trail_{trail}_start"], fadeOut=0.2)
E("gameplay_slowdown_start", play=["slowdown_start"], bus="ui", global_=True, volume=0.6)
E("gameplay_slowdown_stop", play=["slowdown_stop"], bus="ui", global_=True, volume=0.6)
E("gameplay_mystery_container", play=["mystery"], volume=0.6)
E("gameplay_tornado_boost", play=["tornado"], volume=0.8)
E("invincible_loop", play=["invincible_loop"], volume=0.4, fadeIn=0.2, fadeOut=0.4, maxVoices=1)
E("gameplay_pickup_invincibility_play", start=["invincible_loop"])
E("gameplay_pickup_invincibility_stop", stop=["gameplay_pickup_invincibility_play", "invincible_loop"], fadeOut=0.5)
E("gameplay_pickup_magnet_stop", play=["magnet_stop"], volume=0.5)
E("gameplay_item_drop", play=["item_drop"], volume=0.6, pitchJitter=1.0)
E("gameplay_rail_creak", play=["rail_creak"], volume=0.6, pitchJitter=1.5, maxVoices=2)
E("gameplay_rail_snap", play=["rail_snap"], volume=0.8, pitchJitter=1.0, maxVoices=2)
E("gameplay_platform_settle", play=["platform_settle"], volume=0.4, maxVoices=2)
E("gameplay_balloon_bounce", play=["balloon_boing"], volume=0.6, pitchJitter=1.5, maxVoices=2)
PENTATONIC = [[0, 0], [1, 2], [2, 4], [3, 7], [4, 9], [5, 12], [6, 14], [7, 16]]
chain = [{"param": "TrickChainPitch", "target": "semitones", "points": PENTATONIC, "step": True}]
E("gameplay_feedback_trick_single", play=["trick_single"], bus="ui", global_=True, volume=0.5, maxVoices=3, rtpc=chain)
E("gameplay_feedback_trick_chain", play=["trick_chain"], bus="ui", global_=True, volume=0.5, maxVoices=3, rtpc=chain)
E("gameplay_feedback_trick_land_small", play=["trick_land_small"], bus="ui", global_=True, volume=0.5)
E("gameplay_feedback_trick_land_large", play=["trick_land_large"], bus="ui", global_=True, volume=0.55)
E("gameplay_coin_collect", play=["coin_0", "coin_1", "coin_2"], volume=0.45, maxVoices=4)
E("thunder_rain", play=["thunder_rain"], bus="ambience", global_=True, volume=0.9, pitchJitter=1.5, maxVoices=2)
E("thunder_sandstorm", play=["thunder_sandstorm"], bus="ambience", global_=True, volume=0.9, pitchJitter=1.5, maxVoices=2)
E("amb_weather_lightning_strike", follow="LightningType", default="thunder_rain", cases={"Rain": "thunder_rain", "Sandstorm": "thunder_sandstorm"})
E("gameplay_lemur_wake", play=["lemur_chitter"], global_=True, volume=0.7, pitchJitter=1.0)
E("gameplay_lemur_escape", play=["lemur_escape"], global_=True, volume=0.6)
E("gameplay_lemur_ambient", play=["lemur_ambient"], volume=0.4, pitchJitter=1.5, maxVoices=2)
E("gameplay_lemur_caught", play=["lemur_caught"], volume=0.7)
E("gameplay_standard_bird_wake", play=["bird_flutter"], volume=0.5, pitchJitter=2.0, maxVoices=3)
E("gameplay_paradise_bird_wake", play=["paradise_wake"], volume=0.5, pitchJitter=1.0)
E("gameplay_paradise_bird_gone", play=["paradise_gone"], volume=0.5)
E("gameplay_tutorial_text_open", play=["ui_pop_open"], bus="ui", global_=True, volume=0.6)
E("gameplay_tutorial_text_close", play=["ui_pop_close"], bus="ui", global_=True, volume=0.6)
ui = lambda name, patch, vol=0.6, **kw: E(name, play=[patch], bus="ui", global_=True, volume=vol, **kw)
ui("ui_button_generic", "ui_click", 0.6, pitchJitter=0.3, maxVoices=3)
ui("UI Back", "ui_back", 0.6)
ui("ui_activate_zen", "zen_swell", 0.6)
ui("ui_zen_transition_start", "zen_swell", 0.5)
ui("ui_zen_transition_stop", "zen_swell_down", 0.5)
ui("ui_countdown_tick", "countdown_tick", 0.6)
ui("ui_countdown_go", "countdown_go", 0.6)
ui("ui_take_photo", "take_photo", 0.7)
ui("ui_goal_completed", "goal_completed", 0.6)
ui("ui_level_completed", "level_completed", 0.6)
ui("ui_player_unlocked", "player_unlocked", 0.6)
ui("ui_anticlimax", "anticlimax", 0.6)
ui("ui_highscore_new", "highscore_new", 0.6)
ui("ui_purchase_confirm", "purchase_confirm", 0.6)
ui("ui_purchase_cancel", "purchase_cancel", 0.6)
ui("EndTally", "tally_roll", 0.5)
E("Board Thrum", play=["board_thrum"], volume=0.7, pitchJitter=0.5)
ui("game_startup", "startup", 0.6)
ui("game_intro_start", "intro_wind", 0.6)
ui("game_intro_skip", "whoosh_down", 0.5)
ui("game_homescreen_enter", "home_chime", 0.5)
ui("game_workshop_enter", "box_open", 0.6)
ui("game_workshop_exit", "box_close", 0.6)
ui("game_menu_enter", "whoosh_up", 0.5)
ui("game_menu_exit", "whoosh_down", 0.5)
ui("game_menu_change_page", "page_flip", 0.5)
ui("game_pause", "blip_down", 0.5)
ui("game_resume", "blip_up", 0.5)
ui("game_run_begin", "run_go", 0.6)
ui("game_run_begin_zen", "zen_swell", 0.5)
ui("game_run_begin_tutorial", "run_go", 0.6)
ui("game_run_begin_post_tutorial", "run_go", 0.6)
ui("game_run_end", "run_end", 0.6)
ui("game_playerselect_enter", "whoosh_up", 0.5)
ui("gameplay_gameover", "gameover", 0.6)

# Beds and music: global loops started once with the ambience and steered by parameters and states.
biome = lambda name: [{"param": name, "target": "volume", "points": [[0, 0], [1, 1]]}]
amb = lambda name, patch, vol, rtpc: E(name, play=[patch], bus="ambience", global_=True, volume=vol, fadeIn=1.5, fadeOut=1.5, maxVoices=1, rtpc=rtpc)
amb("wind_dunes", "wind_dunes", 0.7, biome("Biome_Dunes"))
amb("wind_canyons", "wind_canyons", 0.8, biome("Biome_Canyons"))
amb("wind_temples", "wind_temples", 0.7, biome("Biome_Temples"))
amb("rain_bed", "rain_bed", 0.8, [{"param": "Weather_Rain", "target": "volume", "points": [[0, 0], [1, 1]]}])
amb("sandstorm_bed", "sandstorm_bed", 0.8, [{"param": "Weather_Sandstorm", "target": "volume", "points": [[0, 0], [1, 1]]},
                                              {"param": "Weather_Sandstorm", "target": "lowpass", "points": [[0, 2000], [1, 12000]]}])
# The day clock runs 0..100 with a new day at 25: insects sing through the evening and night.
amb("night_insects", "night_insects", 0.5, [{"param": "TimeOfDay", "target": "volume", "points": [[0, 1], [20, 1], [30, 0], [75, 0], [88, 1], [100, 1]]}])
E("amb_wind", start=["wind_dunes", "wind_canyons", "wind_temples"])
E("music_dunes", play=["music_dunes"], bus="music", global_=True, fadeIn=2.0, fadeOut=2.0, maxVoices=1, rtpc=biome("Biome_Dunes"))
E("music_canyons", play=["music_canyons"], bus="music", global_=True, fadeIn=2.0, fadeOut=2.0, maxVoices=1, rtpc=biome("Biome_Canyons"))
E("music_temples", play=["music_temples"], bus="music", global_=True, fadeIn=2.0, fadeOut=2.0, maxVoices=1, rtpc=biome("Biome_Temples"))
E("music_run", start=["music_dunes", "music_canyons", "music_temples"])
E("music_title", play=["music_title"], bus="music", global_=True, fadeIn=2.5, fadeOut=2.0, maxVoices=1)
E("music_zen", play=["music_zen"], bus="music", global_=True, fadeIn=3.0, fadeOut=2.5, maxVoices=1,
  rtpc=[{"param": "HomeZen", "target": "lowpass", "points": [[0, 20000], [1, 3000]]}])
# The music section follows the game state; states left out (pause, crash, menus, photo) keep what plays.
E("game_music", follow="game_state", live=True, global_=True, fadeOut=2.0, default="music_title",
  cases={"Home_Screen": "music_title", "Home_Screen_Zen": "music_zen", "Workshop": "music_title", "OnRun_Standard": "music_run",
         "OnRun_Zen": "music_zen", "Score_Screen": "music_title"})
E("game_ambience_start", start=["amb_wind", "rain_bed", "sandstorm_bed", "night_insects", "game_music"])
E("crossover_bed", play=["crossover_bed"], bus="ambience", global_=True, fadeIn=2.0, fadeOut=2.0, maxVoices=1)
E("game_ambience_crossover_start", start=["crossover_bed"])
E("game_ambience_crossover_exit", stop=["game_ambience_crossover_start", "crossover_bed"], fadeOut=2.0)
E("game_playerselect_exit", play=["whoosh_down"], bus="ui", global_=True, volume=0.5)
# Ambient emitters (the screen position pans them across the stereo field).
pan = [{"param": "AmbientScreenPosition", "target": "pan", "points": [[0, -0.8], [1, 0.8]]},
       {"param": "AmbientScreenPosition", "target": "volume", "points": [[0, 0], [0.15, 1], [0.85, 1], [1, 0]]}]
for name, patch, vol in [("amb_waterfall", "waterfall_bed", 0.8), ("amb_temple", "temple_bed", 0.7), ("amb_firepit", "fire_bed", 0.7)]:
    E(name + "_start", play=[patch], bus="ambience", volume=vol, fadeIn=0.6, fadeOut=0.8, maxVoices=3, rtpc=pan)
    E(name + "_stop", stop=[name + "_start"], fadeOut=0.8)

for e in events.values():
    if "global_" in e:
        e["global"] = e.pop("global_")

ratio_curve = [[0, 0], [0.25, 0.08], [0.5, 0.28], [0.75, 0.6], [1, 1]]
bank = {
    "seed": 20261226,
    "buses": {"music": 0.8, "sfx": 1.0, "ui": 0.8, "ambience": 0.8, "engine": 0.8},
    "parameters": {
        "MusicUserVolume": {"default": 1, "busVolume": {"music": ratio_curve}},
        "SFXUserVolume": {"default": 1, "busVolume": {"sfx": ratio_curve, "ui": ratio_curve, "ambience": ratio_curve}},
        # Slow motion muffles the sound effects, never below 700 Hz; interface and music stay clear.
        "GameSpeed": {"default": 1, "busLowpass": {"sfx": [[0, 700], [0.3, 1400], [0.7, 5000], [0.97, 20000]]}},
        "TimeOfDay": {"default": 40},
        "Weather_Rain": {"default": 0},
        "Weather_Sandstorm": {"default": 0},
        "Biome_Dunes": {"default": 1},
        "Biome_Canyons": {"default": 0},
        "Biome_Temples": {"default": 0},
        "HomeZen": {"default": 0},
        "PlayerAccelY": {"default": 0},
        "PlayerSpeed": {"default": 0.5},
        SPEED: {"default": 0},
        "BoostVolume": {"default": 0},
        "BoostPitch": {"default": 0},
        "TrickChainPitch": {"default": 0},
        "gameplay_paradise_bird_count": {"default": 0},
        "AmbientScreenPosition": {"default": 0.5},
    },
    "states": {
        "game_state": {"default": "Home_Screen", "values": {
            "Home_Screen": {}, "Home_Screen_Zen": {"ambience": 0.8}, "Workshop": {"music": 0.8, "ambience": 0.5},
            "OnRun_Zen": {}, "OnRun_Standard": {}, "Paused": {"music": 0.35, "sfx": 0.3, "ambience": 0.5},
            "Crashed": {"music": 0.0, "ambience": 0.7}, "Score_Screen": {"ambience": 0.6, "sfx": 0.5}, "Menu_Screen": {"music": 0.6, "ambience": 0.6, "sfx": 0.5},
            "Photo_Mode": {"music": 0.5, "sfx": 0.4}}},
        "tutorial_state": {"default": "false", "values": {"true": {"music": 0.5}, "false": {}}},
        "countdown_state": {"default": "false", "values": {"true": {"music": 0.5, "sfx": 0.6}, "false": {}}},
        "gameplay_player_state": {"default": "sitting", "values": {s: {} for s in
            ["sitting", "boarding", "grinding", "jumping", "flipping", "freefalling", "falling", "wingsuit", "resetting", "wallriding", "floating"]}},
        "gameplay_player_waterstate": {"default": "NotSet", "values": {s: ({"sfx": 0.8} if s == "BeneathPool" else {}) for s in
            ["NotSet", "AboveStream", "OnStream", "AbovePool", "OnPool", "BeneathPool"]}},
        "gameplay_player_previous_waterstate": {"default": "NotSet", "values": {s: {} for s in
            ["NotSet", "AboveStream", "OnStream", "AbovePool", "OnPool", "BeneathPool"]}},
    },
    "switches": {
        "LightningType": ["Rain", "Sandstorm"],
        "gameplay_player_surface": ["Air", "Sand", "Rope", "Vine", "Bridge", "Rock", "WaterPool", "WaterStream", "Underwater", "NotSet"],
        "Surface": ["Rock"],
        "player_airborne": ["True", "False"],
        "CollisionType": ["Silent", "Bounce", "Smash", "Crash"],
        "ImpactType": ["Silent", "Balloon", "ChasmWall", "ChasmFloor", "Rock", "Elder", "FirePit"],
    },
    "patches": patches,
    "events": events,
}

def clean(o):
    if isinstance(o, dict):
        return {k: clean(v) for k, v in o.items() if v is not None}
    if isinstance(o, list):
        return [clean(v) for v in o]
    if isinstance(o, float):
        r = round(o, 4)
        return int(r) if r == int(r) else r
    return o

def dump(o, indent=0):
    """JSON with one record a line where it fits: short lists and flat records stay on one line."""
    pad = "  " * indent
    flat = json.dumps(o)
    if len(flat) + len(pad) <= 118 or not isinstance(o, (dict, list)):
        return flat
    if isinstance(o, list):
        return "[\n" + ",\n".join(pad + "  " + dump(v, indent + 1) for v in o) + "\n" + pad + "]"
    return "{\n" + ",\n".join(pad + "  " + json.dumps(k) + ": " + dump(v, indent + 1) for k, v in o.items()) + "\n" + pad + "}"

with open(OUT, "w") as f:
    f.write("// Vantrel_Global: every sound of the game, synthesised at load from these patches. Written by tools/audiogen/bank.py.\n")
    f.write(dump(clean(bank)))
    f.write("\n")
print("wrote", os.path.normpath(OUT), len(patches), "patches,", len(events), "events")
