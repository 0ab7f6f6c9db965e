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


def normalize(v):
    length = math.sqrt(dot(v, v))
    return tuple(x / length for x in v)


def facet_normal(a, b, c, inside):
    n = normalize(cross(sub(b, a), sub(c, a)))
    centre = tuple((a[i] + b[i] + c[i]) / 3 for i in range(3))
    return n if dot(n, sub(centre, inside)) >= 0 else tuple(-x for x in n)


def blob(m, centre, radii, sides, stacks, colour):
    """A low-poly ellipsoid of stacks bands of sides facets, poles up and down; colour(normal, k) names each facet's
    swatch."""
    cx, cy, cz = centre

    def point(i, k):
        polar = math.pi * i / stacks
        a = 2 * math.pi * (k + 0.5 * (i % 2)) / sides
        s = 0.0 if i in (0, stacks) else math.sin(polar)
        return (cx + math.sin(a) * s * radii[0], cy + math.cos(polar) * radii[1], cz + math.cos(a) * s * radii[2])

    for i in range(stacks):
        for k in range(sides):
            a, b = point(i, k), point(i, k + 1)
            c, d = point(i + 1, k + 1), point(i + 1, k)
            # Every other row is turned half a facet, so each band is a strip of triangles; at the poles one
            # triangle of each pair collapses and is left out.
            for t in ((a, b, d), (b, c, d)) if i % 2 == 0 else ((a, b, c), (a, c, d)):
                if len(set(t)) == 3:
                    m.tri(*t, palette_uv(colour(facet_normal(*t, centre), k)), centre)


def dome(m, centre, radius, direction, size, lift, name, sides=8):
    """A shallow cone sitting on a sphere of the given centre and radius, its middle along direction: eyes and
    glints on the head."""
    d = normalize(direction)
    up = (0, 1, 0) if abs(d[1]) < 0.9 else (1, 0, 0)
    u = normalize(cross(up, d))
    v = cross(d, u)
    rim = []
    for k in range(sides):
        a = 2 * math.pi * k / sides
        offset = tuple(math.cos(a) * size * u[i] + math.sin(a) * size * v[i] for i in range(3))
        p = normalize(tuple(d[i] + offset[i] for i in range(3)))
        rim.append(tuple(centre[i] + p[i] * radius for i in range(3)))
    apex = tuple(centre[i] + d[i] * radius * (1 + lift) for i in range(3))
    for k in range(sides):
        m.tri(rim[k], rim[(k + 1) % sides], apex, palette_uv(name), centre)


def slab(m, outline, top, bottom, edge):
    """A thin plate: outline as pairs of (upper, lower) corners, a fan on each face and quads round its edge.
    top is the upper face's swatch, per triangle as a function of its first corner index."""
    upper = [p for p, _ in outline]
    lower = [q for _, q in outline]
    n = len(outline)
    middle = tuple(sum(p[i] + q[i] for p, q in outline) / (2 * n) for i in range(3))
    for k in range(1, n - 1):
        m.tri(upper[0], upper[k], upper[k + 1], palette_uv(top(k)), middle)
        m.tri(lower[0], lower[k], lower[k + 1], palette_uv(bottom), middle)
    for k in range(n):
        j = (k + 1) % n
        m.quad(upper[k], upper[j], lower[j], lower[k], palette_uv(edge), middle)


# The kestrel is drawn a little large and shrunk round its pivot, so the dice and the coin beside it still count.
TOY_SCALE = 0.85


def kestrel():
    """A kestrel toy, about 0.65 m from beak to tail, facing +z with its body round the origin: a round rufous body
    with a cream belly, a big blue-grey head with dark eyes and a yellow beak, short raised wings with dark tips, a
    fanned slate tail with a dark band, and small yellow feet."""
    m = Mesh()

    def body_colour(n, k):
        if n[1] < -0.45 or (n[2] > 0.4 and n[1] < 0.3 and abs(n[0]) < 0.55):
            return "cream"
        return "rufous_dark" if k % 3 == 1 and n[1] > 0.2 else "rufous"
    blob(m, (0, 0, -0.04), (0.17, 0.16, 0.22), 10, 6, body_colour)

    head, head_r = (0, 0.17, 0.13), 0.135

    def head_colour(n, k):
        if n[1] < -0.2 and n[2] > 0.1:
            return "cream"
        return "slate_dark" if n[1] > 0.75 else "slate"
    blob(m, head, (head_r, head_r * 0.95, head_r), 10, 6, head_colour)

    # Big eyes looking a little forward of sideways, so the face reads from the front; a glint in each.
    for side in (-1, 1):
        look = (side * 0.62, 0.22, 0.76)
        dome(m, head, head_r, look, 0.3, 0.05, "eye")
        dome(m, head, head_r * 1.06, (side * 0.5, 0.42, 0.76), 0.07, 0.02, "white", 5)
        # The dark stripe below the eye, a kestrel's mark.
        low = normalize((side * 0.72, -0.35, 0.6))
        a = tuple(head[i] + low[i] * head_r * 1.01 for i in range(3))
        m.tri((a[0] - side * 0.012, a[1] + 0.04, a[2] + 0.01), (a[0] + side * 0.01, a[1] + 0.035, a[2] - 0.02),
              (a[0], a[1] - 0.03, a[2] - 0.005), palette_uv("dark"), head)

    # Beak: a small hooked pyramid on the front of the face.
    front = normalize((0, -0.22, 1))
    bx, by, bz = (head[i] + front[i] * head_r * 0.93 for i in range(3))
    base = [(-0.034, by + 0.022, bz), (0.034, by + 0.022, bz), (0.0, by - 0.028, bz)]
    tip = (0.0, by - 0.032, bz + 0.075)
    for k in range(3):
        m.tri(base[k], base[(k + 1) % 3], tip, palette_uv("beak"), (0, by, bz - 0.01))

    # Wings: short, raised a little, their outer feathers dark.
    for side in (-1, 1):
        plan = [(0.0, 0.07), (0.14, 0.05), (0.24, -0.04), (0.22, -0.13), (0.12, -0.2), (0.0, -0.15)]
        outline = []
        for s, z in plan:
            x, y = side * (0.135 + s * 0.85), 0.05 + s * 0.55
            outline.append(((x, y + 0.014, z), (x, y - 0.014, z)))
        slab(m, outline, lambda k: "dark" if k >= 3 else ("rufous_dark" if k == 2 else "rufous"), "cream", "rufous_dark")

    # Tail: a fan of five feathers behind the body, slate with a dark band and a pale tip.
    root_z, length, spread = -0.2, 0.24, 0.7
    for band_from, band_to, colour in ((0.0, 0.72, "slate"), (0.72, 0.88, "dark"), (0.88, 1.0, "white")):
        feathers = 5
        for f in range(feathers):
            a0 = spread * (f / feathers - 0.5)
            a1 = spread * ((f + 1) / feathers - 0.5)

            def at(t, a):
                r = 0.02 + length * t
                return (math.sin(a) * r, 0.04 + 0.06 * t, root_z - math.cos(a) * r)
            corners = [at(band_from, a0), at(band_from, a1), at(band_to, a1), at(band_to, a0)]
            outline = [((x, y + 0.01, z), (x, y - 0.01, z)) for x, y, z in corners]
            slab(m, outline, lambda k: colour, "cream" if colour == "slate" else colour, colour)

    # Feet: two short legs with three toes each, tucked under the belly.
    for side in (-1, 1):
        x, top_y, foot_y, z = side * 0.06, -0.12, -0.2, 0.03
        w = 0.016
        leg = [(x - w, z - w), (x + w, z - w), (x + w, z + w), (x - w, z + w)]
        for k in range(4):
            (x0, z0), (x1, z1) = leg[k], leg[(k + 1) % 4]
            m.quad((x0, top_y, z0), (x1, top_y, z1), (x1, foot_y, z1), (x0, foot_y, z0), palette_uv("beak"), (x, 0, z))
        for toe in (-0.5, 0, 0.5):
            tip = (x + math.sin(toe) * 0.06, foot_y - 0.01, z + math.cos(toe) * 0.06)
            outline = [((x - w, foot_y + 0.008, z), (x - w, foot_y - 0.008, z)), ((x + w, foot_y + 0.008, z), (x + w, foot_y - 0.008, z)),
                       ((tip[0], tip[1] + 0.006, tip[2]), (tip[0], tip[1] - 0.006, tip[2]))]
            slab(m, outline, lambda k: "beak", "beak", "beak")
    m.triangles = [tuple((tuple(x * TOY_SCALE for x in p), uv) for p, uv in t) for t in m.triangles]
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
    kestrel().write(os.path.join(meshes, "kestrel.obj"), "A low-poly kestrel toy hovering, facing +z, wings raised.")
    dice().write(os.path.join(meshes, "dice.obj"), "A cube of edge 1 with its faces on the pips atlas.")
    coin().write(os.path.join(meshes, "coin.obj"), "A coin standing upright, faces toward +z and -z.")
    ring().write(os.path.join(meshes, "floor_ring.obj"), "A band on the floor, its texture running round it.")


if __name__ == "__main__":
    main()
