#!/usr/bin/env python3
"""Makes the sample game's AR assets: the textures (PNG) and meshes (OBJ) of samples/Content/.../AR.

Plain Python, no packages: PNGs are written with zlib, meshes as Wavefront OBJ. Geometry is built in the engine's
space (left-handed, x right, y up, z forward) with every triangle turned to face away from its part's centre, then
written mirrored in x with its corners reversed, as OBJ files are right-handed with counter-clockwise fronts.

    python3 tools/make_ar_assets.py
"""

import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "samples", "Content", "Assets", "HotUpdateResources", "AR")


# ---------------------------------------------------------------- PNG

def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def hex_rgb(text):
    return tuple(int(text[i:i + 2], 16) for i in (1, 3, 5))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def smooth(edge0, edge1, x):
    t = max(0.0, min(1.0, (x - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


# The kestrel's colours, as swatches of one small palette texture the meshes point into.
PALETTE = {
    "rufous": "#D0703F", "rufous_dark": "#A9532D", "cream": "#F6E7C8", "slate": "#7E93B2", "slate_dark": "#5D6F8C",
    "dark": "#3E332D", "beak": "#F4B63C", "eye": "#201A18", "white": "#FFF8EC", "gold": "#F5C342", "gold_dark": "#C98F1E",
}
SWATCH = 8
NAMES = list(PALETTE)


def palette_uv(name):
    i = NAMES.index(name)
    # The texture is one row of swatches; v = 0.5 is its middle row.
    return ((i + 0.5) / len(NAMES), 0.5)


def palette_png(path):
    def pixel(x, y):
        r, g, b = hex_rgb(PALETTE[NAMES[x // SWATCH]])
        return r, g, b, 255
    write_png(path, SWATCH * len(NAMES), SWATCH, pixel)


# Pips of a face, in cell fractions (x right, y down).
PIPS = {
    1: [(0.5, 0.5)], 2: [(0.28, 0.28), (0.72, 0.72)], 3: [(0.26, 0.26), (0.5, 0.5), (0.74, 0.74)],
    4: [(0.28, 0.28), (0.72, 0.28), (0.28, 0.72), (0.72, 0.72)],
    5: [(0.26, 0.26), (0.74, 0.26), (0.5, 0.5), (0.26, 0.74), (0.74, 0.74)],
    6: [(0.28, 0.24), (0.72, 0.24), (0.28, 0.5), (0.72, 0.5), (0.28, 0.76), (0.72, 0.76)],
}
CELL = 128


def dice_png(path, face, pip, one):
    """A 3 x 2 atlas of the six faces: 1 2 3 on the top row, 4 5 6 below; soft rounded edges."""
    face_rgb, edge_rgb = hex_rgb(face), mix(hex_rgb(face), (90, 60, 40), 0.25)

    def pixel(x, y):
        n = (y // CELL) * 3 + x // CELL + 1
        u, v = (x % CELL + 0.5) / CELL, (y % CELL + 0.5) / CELL
        # Rounded-square shading toward the edges, so the cube reads as a rounded dice.
        d = max(abs(u - 0.5), abs(v - 0.5)) * 2
        colour = mix(face_rgb, edge_rgb, smooth(0.78, 1.0, d))
        for px, py in PIPS[n]:
            r = math.hypot(u - px, v - py)
            radius = 0.13 if n == 1 else 0.085
            if r < radius + 0.02:
                colour = mix(hex_rgb(one if n == 1 else pip), colour, smooth(radius - 0.015, radius + 0.015, r))
        return (*colour, 255)
    write_png(path, CELL * 3, CELL * 2, pixel)


def ring_png(path):
    """Warm dashes with soft ends along u, fading at both edges across v; transparent between."""
    w, h = 256, 32

    def pixel(x, y):
        u, v = (x + 0.5) / w, (y + 0.5) / h
        across = 1 - smooth(0.25, 0.5, abs(v - 0.5))
        dash = (u * 4) % 1.0
        along = smooth(0.0, 0.08, dash) * (1 - smooth(0.62, 0.72, dash))
        colour = mix(hex_rgb("#FFC15E"), hex_rgb("#FF8A5B"), dash)
        return (*colour, 235 * across * along + 40 * across)
    write_png(path, w, h, pixel)


def coin_png(path):
    """A gold face with a rim and a raised star."""
    s = 128

    def pixel(x, y):
        u, v = (x + 0.5) / s * 2 - 1, (y + 0.5) / s * 2 - 1
        r = math.hypot(u, v)
        gold, dark, light = hex_rgb("#F5C342"), hex_rgb("#C98F1E"), hex_rgb("#FFE9A0")
        colour = mix(gold, light, max(0.0, -u - v) * 0.35)
        colour = mix(colour, dark, smooth(0.78, 0.84, r) * (1 - smooth(0.9, 0.96, r)))
        a = math.atan2(v, u) + math.pi / 2
        star = 0.5 * (0.55 + 0.45 * math.cos(5 * a)) ** 1.8 + 0.18
        if r < star * 0.95:
            colour = mix(colour, light, 0.55)
        return (*colour, 255)
    write_png(path, s, s, pixel)


def shadow_png(path):
    s = 64

    def pixel(x, y):
        r = math.hypot((x + 0.5) / s * 2 - 1, (y + 0.5) / s * 2 - 1)
        return 52, 34, 24, 150 * (1 - smooth(0.15, 1.0, r)) ** 1.5
    write_png(path, s, s, pixel)


# ---------------------------------------------------------------- meshes

class Mesh:
    def __init__(self):
        self.triangles = []  # ((p, uv) * 3)

    def tri(self, a, b, c, uv, inside=None, facing=None):
        """A flat triangle facing away from the point inside (or along facing); uv is one texture point or three."""
        uvs = uv if isinstance(uv[0], tuple) else (uv, uv, uv)
        n = cross(sub(b, a), sub(c, a))
        centre = tuple((a[i] + b[i] + c[i]) / 3 for i in range(3))
        if dot(n, facing if facing is not None else sub(centre, inside)) < 0:
            a, b, c = a, c, b
            uvs = (uvs[0], uvs[2], uvs[1])
        self.triangles.append(((a, uvs[0]), (b, uvs[1]), (c, uvs[2])))

    def quad(self, a, b, c, d, uv, inside=None, facing=None):
        uvs = uv if isinstance(uv[0], tuple) else (uv, uv, uv, uv)
        self.tri(a, b, c, (uvs[0], uvs[1], uvs[2]), inside, facing)
        self.tri(a, c, d, (uvs[0], uvs[2], uvs[3]), inside, facing)

    def write(self, path, comment):
        lines = [f"# {comment}", f"# {len(self.triangles)} triangles; made by tools/make_ar_assets.py"]
        for t in self.triangles:
            for p, _ in t:
                lines.append(f"v {-p[0]:.5f} {p[1]:.5f} {p[2]:.5f}")
        for t in self.triangles:
            for _, uv in t:
                lines.append(f"vt {uv[0]:.5f} {uv[1]:.5f}")
        for i in range(len(self.triangles)):
            k = 3 * i + 1
            # Mirrored in x, so the corners go the other way round.
            lines.append(f"f {k}/{k} {k + 2}/{k + 2} {k + 1}/{k + 1}")
        with open(path, "w") as f:
            f.write("\n".join(lines) + "\n")


def sub(a, b):
    return tuple(x - y for x, y in zip(a, b))


def dot(a, b):
    return sum(x * y for x, y in zip(a, b))


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def kestrel():
    """A hovering kestrel, about 0.9 m from wing tip to wing tip, facing +z: body and head lofted from eight-sided
    sections, spread wings with dark tips, a fanned tail with a dark band, a hooked beak and two eyes."""
    m = Mesh()
    sides = 8
    # z, centre y, half width, half height
    sections = [(-0.30, 0.02, 0.035, 0.03), (-0.20, 0.0, 0.085, 0.075), (-0.05, 0.0, 0.115, 0.1), (0.08, 0.01, 0.11, 0.1),
                (0.17, 0.03, 0.08, 0.075), (0.23, 0.06, 0.075, 0.075), (0.30, 0.075, 0.08, 0.08), (0.37, 0.07, 0.06, 0.06),
                (0.41, 0.06, 0.03, 0.035)]
    rings = []
    for z, cy, hw, hh in sections:
        ring = []
        for k in range(sides):
            a = 2 * math.pi * (k + 0.5) / sides
            ring.append((math.sin(a) * hw, cy + math.cos(a) * hh, z))
        rings.append(ring)
    for i in range(len(rings) - 1):
        z_mid = (sections[i][0] + sections[i + 1][0]) / 2
        inside = (0, (sections[i][1] + sections[i + 1][1]) / 2, z_mid)
        for k in range(sides):
            a, b = rings[i][k], rings[i][(k + 1) % sides]
            c, d = rings[i + 1][(k + 1) % sides], rings[i + 1][k]
            y_mid = (a[1] + b[1] + c[1] + d[1]) / 4 - inside[1]
            if z_mid > 0.2:
                colour = "cream" if y_mid < -0.02 and z_mid < 0.34 else "slate"
            else:
                colour = "cream" if y_mid < 0 else ("rufous_dark" if k % 2 else "rufous")
            m.quad(a, b, c, d, palette_uv(colour), inside)
    # Closing fans: the tail end of the body and the face the beak grows from.
    for ring, z in ((rings[0], sections[0][0] - 0.02), (rings[-1], sections[-1][0] + 0.005)):
        tip = (0, sum(p[1] for p in ring) / sides, z)
        for k in range(sides):
            m.tri(ring[k], ring[(k + 1) % sides], tip, palette_uv("slate"), (0, tip[1], 0.1))

    # Beak: a small hooked pyramid.
    bz, by = 0.405, 0.055
    beak = [(-0.022, by + 0.012, bz), (0.022, by + 0.012, bz), (0.0, by - 0.02, bz)]
    tip = (0.0, by - 0.025, bz + 0.06)
    inside = (0, by, bz + 0.01)
    for k in range(3):
        m.tri(beak[k], beak[(k + 1) % 3], tip, palette_uv("beak"), inside)

    # Eyes: dark little pyramids on the sides of the head, a white glint beside each.
    for side in (-1, 1):
        ex, ey, ez = side * 0.07, 0.095, 0.33
        base = [(ex, ey + 0.014, ez - 0.014), (ex, ey + 0.014, ez + 0.014), (ex, ey - 0.014, ez + 0.014), (ex, ey - 0.014, ez - 0.014)]
        apex = (ex + side * 0.012, ey, ez)
        for k in range(4):
            m.tri(base[k], base[(k + 1) % 4], apex, palette_uv("eye"), (0, ey, ez))
        # The malar stripe under the eye, a kestrel's mark.
        m.tri((ex + side * 0.002, ey - 0.02, ez - 0.005), (ex - side * 0.004, ey - 0.065, ez - 0.02), (ex + side * 0.003, ey - 0.02, ez + 0.012),
              palette_uv("dark"), (0, ey - 0.04, ez))

    # Wings: a thin slab each, rising a little toward the tip; inner part rufous, the outer third dark.
    for side in (-1, 1):
        outline = [(0.09, -0.10), (0.09, 0.10), (0.28, 0.05), (0.46, -0.04), (0.44, -0.10), (0.30, -0.13)]
        split = 0.30

        def lift(x):
            return 0.03 + (x - 0.09) * 0.22

        top = [(side * x, lift(x) + 0.012, z) for x, z in outline]
        bottom = [(side * x, lift(x) - 0.008, z) for x, z in outline]
        centre = (side * 0.27, lift(0.27), -0.03)
        n = len(outline)
        for k in range(1, n - 1):
            xs = (outline[0][0] + outline[k][0] + outline[k + 1][0]) / 3
            colour = "dark" if xs > split + 0.04 else ("rufous_dark" if xs > split - 0.02 else "rufous")
            m.tri(top[0], top[k], top[k + 1], palette_uv(colour), facing=(0, 1, 0))
            m.tri(bottom[0], bottom[k], bottom[k + 1], palette_uv("cream"), facing=(0, -1, 0))
        for k in range(n):
            j = (k + 1) % n
            out = ((top[k][0] + top[j][0]) / 2 - centre[0], 0, (top[k][2] + top[j][2]) / 2 - centre[2])
            m.quad(top[k], top[j], bottom[j], bottom[k], palette_uv("rufous_dark"), facing=out)

    # Tail: a fan from the end of the body, slate with a dark band near its end.
    root_z, end_z = -0.26, -0.52
    for band_from, band_to, colour in ((0.0, 0.78, "slate"), (0.78, 0.9, "dark"), (0.9, 1.0, "white")):
        def at(t, x_side):
            z = root_z + (end_z - root_z) * t
            half = 0.03 + 0.09 * t
            return (x_side * half, 0.035 - 0.02 * t, z)
        for thickness, name in ((0.008, colour), (-0.008, "cream" if colour == "slate" else colour)):
            a, b = at(band_from, -1), at(band_from, 1)
            c, d = at(band_to, 1), at(band_to, -1)
            lifted = [(p[0], p[1] + thickness, p[2]) for p in (a, b, c, d)]
            m.quad(*lifted, palette_uv(name), facing=(0, 1 if thickness > 0 else -1, 0))
    return m


def dice():
    """A cube of edge 1 around its centre, each face mapped to its cell of the 3 x 2 pips atlas: 1 up, 6 down,
    2 toward +z, 5 toward -z, 3 toward +x, 4 toward -x (opposite faces make seven)."""
    m = Mesh()
    cells = {1: (0, 0), 2: (1, 0), 3: (2, 0), 4: (0, 1), 5: (1, 1), 6: (2, 1)}

    def cell_uv(n):
        cx, cy = cells[n]
        u0, u1 = cx / 3, (cx + 1) / 3
        v1, v0 = 1 - cy / 2, 1 - (cy + 1) / 2
        return (u0, v0), (u1, v0), (u1, v1), (u0, v1)

    h = 0.5
    faces = {
        1: [(-h, h, -h), (h, h, -h), (h, h, h), (-h, h, h)],
        6: [(-h, -h, h), (h, -h, h), (h, -h, -h), (-h, -h, -h)],
        2: [(h, -h, h), (-h, -h, h), (-h, h, h), (h, h, h)],
        5: [(-h, -h, -h), (h, -h, -h), (h, h, -h), (-h, h, -h)],
        3: [(h, -h, -h), (h, -h, h), (h, h, h), (h, h, -h)],
        4: [(-h, -h, h), (-h, -h, -h), (-h, h, -h), (-h, h, h)],
    }
    for n, corners in faces.items():
        m.quad(*corners, cell_uv(n), (0, 0, 0))
    return m


def coin():
    """A coin of diameter 1 and thickness 0.12 standing upright, its faces toward +z and -z."""
    m = Mesh()
    steps, r, t = 28, 0.5, 0.06
    inside = (0, 0, 0)
    for k in range(steps):
        a0, a1 = 2 * math.pi * k / steps, 2 * math.pi * (k + 1) / steps
        p0, p1 = (math.cos(a0) * r, math.sin(a0) * r), (math.cos(a1) * r, math.sin(a1) * r)

        def uv(p, flip):
            return (0.5 + (p[0] / r * 0.5) * flip, 0.5 + p[1] / r * 0.5)
        for z, flip in ((t, 1), (-t, -1)):
            m.tri((0, 0, z), (p0[0], p0[1], z), (p1[0], p1[1], z), ((0.5, 0.5), uv(p0, flip), uv(p1, flip)), (0, 0, -z))
        # The rim takes the face texture's darker rim band.
        rim = (0.5, 0.1 if k % 2 else 0.12)
        m.quad((p0[0], p0[1], t), (p1[0], p1[1], t), (p1[0], p1[1], -t), (p0[0], p0[1], -t), rim, inside)
    return m


def ring():
    """A flat band on the floor between radius 0.42 and 0.5, facing up, its texture running four times round."""
    m = Mesh()
    steps, inner, outer, turns = 64, 0.42, 0.5, 4
    for k in range(steps):
        a0, a1 = 2 * math.pi * k / steps, 2 * math.pi * (k + 1) / steps
        u0, u1 = turns * k / steps, turns * (k + 1) / steps
        i0 = (math.cos(a0) * inner, 0, math.sin(a0) * inner)
        o0 = (math.cos(a0) * outer, 0, math.sin(a0) * outer)
        i1 = (math.cos(a1) * inner, 0, math.sin(a1) * inner)
        o1 = (math.cos(a1) * outer, 0, math.sin(a1) * outer)
        m.quad(i0, o0, o1, i1, ((u0, 0), (u0, 1), (u1, 1), (u1, 0)), (0, -1, 0))
    return m


def main():
    textures, meshes = os.path.join(OUT, "Textures"), os.path.join(OUT, "Meshes")
    os.makedirs(textures, exist_ok=True)
    os.makedirs(meshes, exist_ok=True)
    palette_png(os.path.join(textures, "palette.png"))
    dice_png(os.path.join(textures, "pips_cream.png"), "#FFF4E2", "#5A3B2E", "#E2483D")
    dice_png(os.path.join(textures, "pips_coral.png"), "#FF8A6B", "#FFF7EC", "#FFF7EC")
    dice_png(os.path.join(textures, "pips_mint.png"), "#8FD9B6", "#2F5D50", "#E2483D")
    dice_png(os.path.join(textures, "pips_sky.png"), "#9CC8F5", "#1F3B63", "#FFF7EC")
    ring_png(os.path.join(textures, "ring_dashes.png"))
    coin_png(os.path.join(textures, "coin_face.png"))
    shadow_png(os.path.join(textures, "blob_shadow.png"))
    kestrel().write(os.path.join(meshes, "kestrel.obj"), "A low-poly kestrel hovering, facing +z, wings spread.")
    dice().write(os.path.join(meshes, "dice.obj"), "A cube of edge 1 with its faces on the pips atlas.")
    coin().write(os.path.join(meshes, "coin.obj"), "A coin standing upright, faces toward +z and -z.")
    ring().write(os.path.join(meshes, "floor_ring.obj"), "A band on the floor, its texture running round it.")


if __name__ == "__main__":
    main()
