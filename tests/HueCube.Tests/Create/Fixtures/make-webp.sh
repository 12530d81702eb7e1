#!/usr/bin/env bash
# Writes the WebP fixtures with libwebp's own tools (Debian's package webp: cwebp, img2webp), from PNGs drawn here.
# The .webp files are committed; this script is only run again to remake them.
set -euo pipefail
cd "$(dirname "$0")"
tmp="$(mktemp -d)"; trap 'rm -rf "$tmp"' EXIT
python3 - "$tmp" <<'PY'
import struct, sys, zlib
out = sys.argv[1]
def png(name, w, h, pixel):
    rows = b''.join(b'\0' + b''.join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))
    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
    with open(f'{out}/{name}.png', 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(rows)) + chunk(b'IEND', b''))
bands = [(220, 30, 30, 255), (250, 250, 250, 255), (30, 60, 210, 255)]
png('flag', 48, 32, lambda x, y: bands[x // 16])
png('grid', 6, 4, lambda x, y: (x * 40, y * 60, 100 + x * 10 + y, 255))
png('half', 20, 10, lambda x, y: (0, 0, 0, 0) if x < 10 else (220, 30, 30, 255))
png('red', 16, 12, lambda x, y: (220, 30, 30, 255))
png('blue', 16, 12, lambda x, y: (30, 60, 210, 255))
PY
cwebp -quiet -q 90 "$tmp/flag.png" -o flag-lossy.webp
cwebp -quiet -lossless -exact "$tmp/grid.png" -o grid-lossless.webp
cwebp -quiet -lossless -exact "$tmp/half.png" -o half-transparent-lossless.webp
cwebp -quiet -q 90 -alpha_q 100 "$tmp/half.png" -o half-transparent-lossy.webp
img2webp -lossless -d 200 "$tmp/red.png" "$tmp/blue.png" -o red-then-blue-animated.webp >/dev/null
