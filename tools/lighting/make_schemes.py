#!/usr/bin/env python3
"""Writes the light scheme assets under assets/lighting/ from the palettes below.

Each scheme is a day of keys at the same fractions (0 midnight, 0.25 sunrise, 0.5 noon, 0.75
sunset). Noon takes the art's own palette (docs/art.md: the art is drawn at noon); dawn, dusk and
night carry the mood. Run from the repository root: python3 tools/lighting/make_schemes.py
"""
import json
import os

KEYS = [0.0, 0.2, 0.25, 0.5, 0.75, 0.8, 0.88, 1.0]


def hexc(c, a=None):
    c = c.lstrip('#')
    if len(c) == 6:
        c += 'FF'
    if a is not None:
        c = c[:6] + '%02X' % round(a * 255)
    return '#' + c.upper()


def rgba(c):
    c = hexc(c).lstrip('#')
    return [int(c[i:i + 2], 16) / 255 for i in (0, 2, 4, 6)]


def mix(a, b, t):
    x, y = rgba(a), rgba(b)
    v = [x[i] + (y[i] - x[i]) * t for i in range(4)]
    return '#' + ''.join('%02X' % round(max(0, min(1, c)) * 255) for c in v)


# The moods, one row a field: night, dawn, noon, dusk.
# Night stays blue and dim in the sky but lights the ground and the rider enough to ride by: the
# horizon band sits a step above the backdrops' night tone so the ridge lines read against it.
NIGHT = dict(sky1='#0E1530', sky2='#222D58', sky3='#46558A', fog='#2A3560', ambient='#7680B4', sun='#7484BC', sil='#E0E8FF')
DAWN = dict(sky1='#3B4C8C', sky2='#C9728A', sky3='#FFB46B', fog='#E8A27A', ambient='#B08A8A', sun='#FFC08A', sil='#2A1C14')
DUSK = dict(sky1='#2A2F6E', sky2='#B0507A', sky3='#FF8A4A', fog='#E07A5A', ambient='#C07A6A', sun='#FF9A5A', sil='#3A1C20')


def noon(top, horizon):
    return dict(sky1=top, sky2=mix(top, horizon, 0.5), sky3=horizon, fog=mix(horizon, top, 0.2),
                ambient='#DCDAD6', sun='#FFFFF8', sil='#2A1C14')


def day(n, dawn=DAWN, dusk=DUSK, night=NIGHT):
    """The eight keys of the day for one palette field set."""
    late = {k: mix(dusk[k], night[k], 0.5) for k in dusk}
    return [night, night, dawn, n, dusk, late, night, night]


def grad(rows, field, alpha=None):
    out = []
    for t, row in zip(KEYS, rows):
        a = None if alpha is None else alpha[KEYS.index(t)]
        out.append([t, hexc(row[field], a)])
    return out


def curve(values):
    return [[t, v] for t, v in zip(KEYS, values)]


def scheme(rows, name, mode='Lerp', blend_curves=True, extra=None):
    #            night  pre    dawn   noon   dusk   late   night  night
    silhouette_a = [1, 1, 1, 0, 1, 1, 1, 1]
    s = {
        '//': f'{name}: written by tools/lighting/make_schemes.py; edit the palettes there.',
        'blendMode': mode,
        'blendCurve': [[0, 0], [1, 1]],
        'blendCurves': blend_curves,
        'playerSilhouette': grad(rows, 'sil', silhouette_a),
        'ambientColour': grad(rows, 'ambient'),
        'fogColour': grad(rows, 'fog'),
        'fogDensity': curve([0.004, 0.004, 0.005, 0.002, 0.005, 0.0045, 0.004, 0.004]),
        'fogSunColour': [[t, hexc(mix(r['sun'], '#FFFFFF', 0.2), a)] for t, r, a in
                         zip(KEYS, rows, [0, 0, 0.8, 0.3, 0.9, 0.5, 0, 0])],
        'fogSunSize': curve([400, 400, 700, 500, 700, 600, 400, 400]),
        'fogHeightStart': curve([-300, -300, -220, -300, -260, -280, -300, -300]),
        'fogHeightEnd': curve([40, 40, 160, 20, 100, 60, 40, 40]),
        'skyColor1': grad(rows, 'sky1'),
        'skyColor2': grad(rows, 'sky2'),
        'skyColor3': grad(rows, 'sky3'),
        'sunShapeColour': [[t, c] for t, c in zip(KEYS, ['#FFC080', '#FFC080', '#FFD9A0', '#FFF6DC', '#FFC080', '#FFB070', '#FFC080', '#FFC080'])],
        'sunShapeColourBottom': [[t, c] for t, c in zip(KEYS, ['#FF6A3A', '#FF6A3A', '#FF9A60', '#FFE9B8', '#FF6A3A', '#FF5A30', '#FF6A3A', '#FF6A3A'])],
        # Glows, halos and flares add their colour (premultiplied), so their colours are dim on purpose.
        'sunGlowColour': [[t, c] for t, c in zip(KEYS, ['#00000000', '#00000000', '#7A482840', '#5A544620', '#80382050', '#40201830', '#00000000', '#00000000'])],
        'sunHaloColour': [[t, c] for t, c in zip(KEYS, ['#00000000', '#00000000', '#60382030', '#40382A20', '#68302040', '#30181020', '#00000000', '#00000000'])],
        'sunFlareColour': [[t, c] for t, c in zip(KEYS, ['#00000000', '#00000000', '#705A4860', '#504A4040', '#70483060', '#38281830', '#00000000', '#00000000'])],
        'sunLightColor': grad(rows, 'sun'),
        'sunHeatWaveScale': curve([0, 0, 0.3, 1, 0.3, 0.1, 0, 0]),
        'moonFlareColour': [[t, c] for t, c in zip(KEYS, ['#48506840', '#48506840', '#10121800', '#00000000', '#10121800', '#30344420', '#48506840', '#48506840'])],
        'moonShapeColour': [[t, c] for t, c in zip(KEYS, ['#E8ECFFFF', '#E8ECFFFF', '#F0E0E080', '#FFFFFF40', '#F0D8D880', '#E8E4F0C0', '#E8ECFFFF', '#E8ECFFFF'])],
        'moonDarkSideScale': curve([0.6, 0.6, 0.3, 0.2, 0.3, 0.45, 0.6, 0.6]),
        'starFadeStart': curve([100, 100, 3000, 5000, 1500, 600, 100, 100]),
        'starFadeEnd': curve([-250, -250, 2900, 4900, 900, 100, -250, -250]),
        'nightSkyColor': [[t, hexc(r['sky1'], a)] for t, r, a in zip(KEYS, rows, [0.5, 0.5, 0, 0, 0.1, 0.3, 0.5, 0.5])],
        'rainbowStrength': curve([0, 0, 0.6, 1, 0.6, 0.2, 0, 0]),
        'cloudColor': [[t, c] for t, c in zip(KEYS, ['#2A3358CC', '#2A3358CC', '#F0A890E6', '#FFF3E6E6', '#E08070E6', '#8A5068D9', '#2A3358CC', '#2A3358CC'])],
        'buildingLightColor': '#FFC870FF',
        'buildingFlareColor': '#FFB050FF',
        'buildingLightStartTime': 78,
        'buildingLightEndTime': 24,
    }
    if extra:
        s.update(extra)
    return s


def tinted(n, top, horizon, share):
    """A biome's day: its noon palette, and the base moods leaned a share towards its colours."""
    def lean(mood):
        return {k: (mix(mood[k], top if k == 'sky1' else horizon, share) if k.startswith('sky') or k == 'fog' else mood[k])
                for k in mood}
    return day(n, lean(DAWN), lean(DUSK), lean(NIGHT))


def flat(colour, name, mode='Lerp', alpha=1.0):
    rows = [dict(sky1=colour, sky2=colour, sky3=colour, fog=colour, ambient=colour, sun=colour, sil=colour)] * len(KEYS)
    s = scheme(rows, name, mode, blend_curves=False)
    return s


def write(path, data):
    with open(path, 'w') as f:
        f.write('// ' + data.pop('//') + '\n{\n')
        rows = [f'  {json.dumps(k)}: {json.dumps(v)}' for k, v in data.items()]
        f.write(',\n'.join(rows))
        f.write('\n}\n')


def main():
    out = 'assets/lighting'
    os.makedirs(out, exist_ok=True)
    write(f'{out}/BaseDay.json', scheme(day(noon('#F3A57E', '#FDE3C2')), 'The base day over the dunes'))
    write(f'{out}/CanyonTint.json', scheme(tinted(noon('#C9899C', '#F7C9A0'), '#C9899C', '#F7C9A0', 0.25), 'Canyon tint', blend_curves=False))
    write(f'{out}/TempleTint.json', scheme(tinted(noon('#93C3CC', '#EAF0DE'), '#93C3CC', '#EAF0DE', 0.25), 'Temple tint', blend_curves=False))
    write(f'{out}/DunesTint.json', scheme(day(noon('#F3A57E', '#FDE3C2')), 'Dunes tint: the base day itself', blend_curves=False))
    # Eclipse: a violet-teal cast by day, nothing at night (the time curve is the manager's).
    eclipse = dict(sky1='#2A2058', sky2='#3E4C7A', sky3='#4A8A8C', fog='#3A5A6E', ambient='#6A6A9A', sun='#4A7A8A', sil='#C8D4FF')
    write(f'{out}/Eclipse.json', scheme([eclipse] * len(KEYS), 'Eclipse', blend_curves=False))
    # Weather: rain greys the day cool; a sandstorm turns it ochre and thickens the fog so the
    # backdrops drown; lightning floods everything blue-white for a moment.
    write(f'{out}/WeatherRain.json', flat('#7A8494', 'Rain: a cool grey'))
    sand = flat('#C89A6A', 'Sandstorm: ochre with thick fog')
    sand['fogDensity'] = [[k, 0.014] for k in KEYS]
    write(f'{out}/WeatherSandstorm.json', sand)
    write(f'{out}/Lightning.json', flat('#F0F4FF', 'Lightning flash: a blue-white flood', 'Add'))
    # The intro's first light: a rose wash the opening flight fades out of.
    write(f'{out}/IntroDawn.json', flat('#F2907E', 'Intro dawn: a rose wash over the first light'))


if __name__ == '__main__':
    main()
