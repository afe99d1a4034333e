#!/usr/bin/env python3
"""Draws the sample pictures in assets/samples: a photo-like sunset over a lake (written as PPM,
then JPEG with cjpeg from libjpeg-turbo-progs) and a logo with a transparent background (PNG).
Everything is computed here; nothing is downloaded. Run from the repository root."""
import math, random, struct, subprocess, zlib

random.seed(7)

def clamp(v):
    return max(0, min(255, int(round(v))))

def lerp(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))

def ridge(x, seed, scale, height):
    v = 0.0
    for k in range(1, 6):
        v += math.sin(x * scale * k * 1.7 + seed * k) / k
    return height * v

def photo(w=640, h=480):
    horizon = int(h * 0.58)
    sun = (w * 0.62, horizon - h * 0.13, h * 0.07)
    px = []
    for y in range(h):
        row = []
        for x in range(w):
            t = y / horizon
            sky = lerp((74, 60, 140), (250, 150, 90), min(1.0, t ** 1.3)) if y < horizon else None
            if sky is not None:
                d = math.hypot(x - sun[0], y - sun[1])
                glow = math.exp(-d / (h * 0.18))
                sky = lerp(sky, (255, 214, 120), glow * 0.8)
                if d < sun[2]:
                    sky = (255, 236, 170)
                far = horizon - h * 0.12 + ridge(x / w, 1.3, 6.0, h * 0.035)
                near = horizon - h * 0.05 + ridge(x / w, 4.1, 3.2, h * 0.05)
                if y > near:
                    c = (40, 38, 70)
                elif y > far:
                    c = lerp((120, 90, 140), (80, 70, 120), (y - far) / max(1, near - far))
                else:
                    c = sky
            else:
                # The lake mirrors the sky, darker and rippled.
                m = 2 * horizon - y
                ripple = math.sin(y * 0.9 + math.sin(x * 0.05) * 2) * 6
                mx = x + ripple
                t = max(0.0, m / horizon)
                c = lerp((74, 60, 140), (250, 150, 90), min(1.0, t ** 1.3))
                d = abs(mx - sun[0])
                c = lerp(c, (255, 200, 120), math.exp(-d / (w * 0.03)) * 0.7 * math.exp(-(y - horizon) / (h * 0.25)))
                c = lerp(c, (30, 40, 80), min(1.0, (y - horizon) / (h - horizon)) * 0.75)
            n = random.gauss(0, 5)
            row.append(tuple(clamp(v + n) for v in c))
        px.append(row)
    with open("/tmp/sunset.ppm", "wb") as f:
        f.write(b"P6 %d %d 255\n" % (w, h))
        for row in px:
            f.write(bytes(v for p in row for v in p))
    subprocess.run(["cjpeg", "-quality", "85", "-outfile", "assets/samples/sunset.jpg", "/tmp/sunset.ppm"], check=True)

def png(path, w, h, rows):
    raw = b"".join(b"\0" + bytes(v for p in row for v in p) for row in rows)
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))

def logo(n=256):
    """A paint drop in a ring with a bar beneath: three flat colours, smooth edges, clear around."""
    ss = 4
    rows = []
    for y in range(n):
        row = []
        for x in range(n):
            acc = [0, 0, 0, 0]
            for sy in range(ss):
                for sx in range(ss):
                    u = (x + (sx + 0.5) / ss) / n * 2 - 1
                    v = 1 - (y + (sy + 0.5) / ss) / n * 2
                    r = math.hypot(u, v + 0.05)
                    col = None
                    # The drop: a circle with a point on top.
                    dv = v + 0.12
                    drop = math.hypot(u, dv) < 0.38 or (dv > 0 and dv < 0.68 and abs(u) < 0.38 * (1 - dv / 0.68) ** 1.2)
                    if drop:
                        col = (255, 196, 40)
                    elif 0.7 < r < 0.92 and v > -0.55:
                        col = (36, 110, 220)
                    elif -0.92 < v < -0.7 and abs(u) < 0.75:
                        col = (230, 60, 80)
                    if col:
                        acc[0] += col[0]; acc[1] += col[1]; acc[2] += col[2]; acc[3] += 1
            k = acc[3]
            row.append((acc[0] // k, acc[1] // k, acc[2] // k, 255 * k // (ss * ss)) if k else (0, 0, 0, 0))
        rows.append(row)
    png("assets/samples/logo.png", n, n, rows)

photo()
logo()
