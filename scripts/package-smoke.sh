#!/usr/bin/env bash
# Proves that a Linux package starts where no .NET is installed:
#   scripts/package-smoke.sh [ARCHIVE]     (default: the linux-x64 archive in artifacts/packages)
# It unpacks the archive into an empty folder and, with no dotnet on PATH, no DOTNET_ variables and a fresh home,
# runs --version and a short script (open a picture, paint a cell, leave, screenshot), then checks the saved progress,
# the screenshots, that the runtime came from the package and that nothing was written beside the game; last it
# installs the package for that home with install.sh and removes it with uninstall.sh. Needs python3 and a display
# (starts Xvfb when DISPLAY is not set).
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -1)"
archive="${1:-$repo/artifacts/packages/HueCube-$version-linux-x64.tar.gz}"
[ -f "$archive" ] || { echo "package-smoke: no archive $archive (run scripts/package.sh linux-x64)" >&2; exit 1; }
command -v python3 >/dev/null || { echo "package-smoke: python3 is needed for the checks" >&2; exit 1; }

tmp="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; [ -n "${HUECUBE_SMOKE_KEEP:-}" ] && echo "kept $tmp" || rm -rf "$tmp"; }
trap cleanup EXIT
checks=0
pass() { checks=$((checks + 1)); echo "  ok: $*"; }
fail() { echo "package-smoke: FAILED: $*" >&2; exit 1; }

if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || fail "no DISPLAY and no Xvfb"
  . "$repo/scripts/xvfb.sh"
  start_xvfb 1600x1600x24 || fail "Xvfb did not start"
  xvfb_pid="$XVFB_PID"
fi

# An empty folder, a fresh home, and a PATH of every command but dotnet.
mkdir -p "$tmp/unpacked" "$tmp/home" "$tmp/bin" "$tmp/run"
tar -xzf "$archive" -C "$tmp/unpacked"
game_dir="$(find "$tmp/unpacked" -mindepth 1 -maxdepth 1 -type d | head -1)"
[ -x "$game_dir/HueCube" ] || fail "the archive holds no HueCube executable at its top folder"
IFS=: read -r -a path_dirs <<<"$PATH"
for d in "${path_dirs[@]}"; do
  [ -d "$d" ] || continue
  for f in "$d"/*; do
    name="${f##*/}"
    [ "$name" = dotnet ] && continue
    [ -e "$tmp/bin/$name" ] || ln -s "$f" "$tmp/bin/$name"
  done
done
clean_env=(env -i HOME="$tmp/home" PATH="$tmp/bin" DISPLAY="$DISPLAY" LIBGL_ALWAYS_SOFTWARE=1 LANG=C.UTF-8)
"${clean_env[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is still on the PATH"
pass "no dotnet on PATH, no DOTNET_ variables"

manifest() { (cd "$game_dir" && find . -printf '%P %y %s %T@\n' | LC_ALL=C sort); }
manifest >"$tmp/before.txt"

out="$(cd "$tmp/run" && "${clean_env[@]}" "$game_dir/HueCube" --version)"
[ "$out" = "HueCube $version" ] || fail "--version printed '$out', expected 'HueCube $version'"
pass "--version prints HueCube $version"

# The first opaque cell in scan order from the bottom row carries colour 0, selected when the picture opens.
cat >"$tmp/png.py" <<'EOF'
import struct, zlib
def read(path):
    data = open(path, 'rb').read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n', path + ' is not a PNG'
    pos, idat = 8, b''
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            w, h, depth, ctype, _, _, interlace = struct.unpack('>IIBBBBB', body)
            assert depth == 8 and ctype in (2, 6) and interlace == 0, 'unexpected PNG format in ' + path
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    n = 4 if ctype == 6 else 3
    raw, stride, rows, prev = zlib.decompress(idat), w * n, [], bytearray(w * n)
    for y in range(h):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - n] if i >= n else 0
            b = prev[i]
            c = prev[i - n] if i >= n else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line); prev = line
    def pixel(x, y_from_bottom):
        row = rows[h - 1 - y_from_bottom]
        px = row[x * n:(x + 1) * n]
        return tuple(px) + ((255,) if n == 3 else ())
    return w, h, pixel
EOF
first="$(python3 - "$game_dir/content/Resources/List/0/Color/0.png" <<EOF
import sys; sys.path.insert(0, '$tmp'); import png
w, h, px = png.read(sys.argv[1])
print(next(f'{x} {y}' for y in range(h) for x in range(w) if px(x, y)[3] >= 128))
EOF
)"
[ -n "$first" ] || fail "picture 0 of category 0 has no opaque cell"

cat >"$tmp/run/smoke.script" <<EOF
wait-scene Main
frames 5
click-object Main/TutorialCanvas/background/videoPlayer/panel/close
seconds 0.6
screenshot before.png
click-cell $first
seconds 0.8
screenshot painted.png
key ESCAPE
wait-scene !Main 5
frames 2
screenshot menu.png
quit
EOF
start_ms=$(date +%s%3N)
(cd "$tmp/run" && exec "${clean_env[@]}" "$game_dir/HueCube" --script smoke.script --open picture 0 0) \
  >"$tmp/game.out" 2>"$tmp/game.err" &
game_pid=$!
# The runtime the game runs on is the one in the package.
coreclr=""
for _ in $(seq 1 100); do
  coreclr="$(grep -o '/[^ ]*libcoreclr\.so' "/proc/$game_pid/maps" 2>/dev/null | head -1 || true)"
  [ -n "$coreclr" ] && break
  sleep 0.05
done
rc=0; wait "$game_pid" || rc=$?
elapsed=$(( $(date +%s%3N) - start_ms ))
[ "$rc" = 0 ] || { cat "$tmp/game.err" >&2; fail "the script run exited with $rc"; }
pass "the script ran (open a picture, paint a cell, leave) in ${elapsed} ms"
[ -n "$coreclr" ] || fail "could not see which runtime the game loaded"
[ "$(readlink -f "$coreclr")" = "$(readlink -f "$game_dir/libcoreclr.so")" ] || fail "the game ran on $coreclr, not the package's runtime"
pass "the runtime came from the package ($coreclr)"

data="$tmp/home/.local/share/HueCube"
[ -f "$data/settings.db" ] || fail "no settings.db in the default data folder $data"
python3 - "$game_dir/content/Resources/List/0/Color/0.png" "$data" "$tmp/run" $first <<EOF || fail "saved progress or screenshots are wrong"
import sys, sqlite3, os
sys.path.insert(0, '$tmp'); import png
bitmap, data, run, x, y = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4]), int(sys.argv[5])
q = lambda v: round(round(v / 255 * 10) / 10 * 255)
db = sqlite3.connect(f'file:{data}/settings.db?mode=ro', uri=True)
setting = lambda k: (db.execute('SELECT value FROM settings WHERE key = ?', (k,)).fetchone() or [None])[0]
progress = float(setting('P0-0') or 0)
assert 0 < progress < 100, f'P0-0 is {progress}, expected the progress of one painted cell'
assert setting('Progress') == '0-0', f"Progress is {setting('Progress')!r}"
print(f'  ok: progress saved: P0-0 = {progress:.2f}, My Work = 0-0')
_, _, cell = png.read(bitmap)
lw, lh, layer = png.read(os.path.join(data, 'List', '0', '0c.png'))
want, got = tuple(map(q, cell(x, y)[:3])), tuple(map(q, layer(x, y)[:3]))
assert got == want and layer(x, y)[3] == 255, f'saved colour layer at ({x}, {y}) is {layer(x, y)}, expected {want}'
assert os.path.exists(os.path.join(data, 'List', '0', '0.png')), 'no thumbnail saved'
print(f'  ok: the painted cell ({x}, {y}) is in the saved colour layer as {want}')
shots = {}
for name in ('before', 'painted', 'menu'):
    w, h, px = png.read(os.path.join(run, name + '.png'))
    assert (w, h) == (720, 1280), f'{name}.png is {w}x{h}'
    pixels = [px(i, j) for j in range(0, h, 8) for i in range(0, w, 8)]
    assert len(set(pixels)) > 20, f'{name}.png is nearly blank'
    shots[name] = pixels
assert shots['before'] != shots['painted'], 'painting changed nothing on screen'
assert shots['painted'] != shots['menu'], 'leaving did not change the screen'
print('  ok: screenshots before and after painting and of the menu differ and are not blank')
EOF
checks=$((checks + 3))

manifest >"$tmp/after.txt"
diff -u "$tmp/before.txt" "$tmp/after.txt" >&2 || fail "the game changed files beside itself"
pass "nothing was written beside the game"

# Installed for the user: the command, the menu entry and the icons; removed again, the player's data kept.
"${clean_env[@]}" sh "$game_dir/install.sh" >"$tmp/install.log"
share="$tmp/home/.local/share"
out="$("${clean_env[@]}" "$tmp/home/.local/bin/huecube" --version)"
[ "$out" = "HueCube $version" ] || fail "the installed huecube printed '$out'"
# Started through the link, the game still finds its content beside the real executable.
printf 'wait-scene Menu\nframes 3\nquit\n' >"$tmp/run/menu.script"
(cd "$tmp/run" && "${clean_env[@]}" "$tmp/home/.local/bin/huecube" --script menu.script) >/dev/null 2>"$tmp/installed.err" ||
  { cat "$tmp/installed.err" >&2; fail "the installed game did not run"; }
grep -q 'content folder .* is missing' "$tmp/installed.err" && fail "the installed game did not find its content"
grep -q "^Exec=\"$tmp/home/.local/lib/huecube/HueCube\"$" "$share/applications/com.huecube.game.desktop" ||
  fail "the installed menu entry does not run the installed game"
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$share/applications/com.huecube.game.desktop" || fail "the menu entry is not a valid desktop entry"
fi
python3 - "$share/icons/hicolor" <<'ICONS' || fail "the installed icons are wrong"
import struct, sys
for size in (16, 22, 24, 32, 48, 64, 128, 256, 512):
    with open(f'{sys.argv[1]}/{size}x{size}/apps/com.huecube.game.png', 'rb') as f:
        head = f.read(26)
    w, h, depth, ctype = struct.unpack('>IIBB', head[16:26])
    assert head[:8] == b'\x89PNG\r\n\x1a\n' and (w, h) == (size, size) and ctype == 6, f'{size}px icon is {w}x{h}, type {ctype}'
ICONS
pass "install.sh installed the command, the menu entry and the icons 16 to 512 px"
"${clean_env[@]}" sh "$tmp/home/.local/lib/huecube/uninstall.sh" >"$tmp/uninstall.log"
[ ! -e "$tmp/home/.local/bin/huecube" ] && [ ! -e "$share/applications/com.huecube.game.desktop" ] &&
  [ ! -e "$tmp/home/.local/lib/huecube" ] && [ -z "$(find "$share/icons" -name com.huecube.game.png)" ] ||
  fail "uninstall.sh left files behind"
[ -f "$data/settings.db" ] || fail "uninstall.sh removed the player's data"
pass "uninstall.sh removed them and kept the player's data"

echo "package smoke test of $(basename "$archive"): all $checks checks passed"
