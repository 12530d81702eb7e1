#!/usr/bin/env bash
# Builds the players' packages: self-contained (no .NET needed to play), compiled ahead, the runtime trimmed.
#   scripts/package.sh [RID...]      RIDs: linux-x64 linux-arm64 win-x64 osx-arm64 (default: all four)
# Writes artifacts/packages/HueCube-<version>-<rid>.tar.gz (Linux), .zip (Windows; macOS: the .app bundle in a .zip).
# A RID whose runtime or native libraries cannot be had is reported and skipped, the others are still built; the
# script exits 1 when any RID asked for was not built.
# HUECUBE_PACKAGE_OUT sets another output folder. HUECUBE_RAYLIB_<RID> (say HUECUBE_RAYLIB_LINUX_ARM64) names a raylib
# 5.5 shared library to ship for a RID that the Raylib-cs package has none for.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${HUECUBE_PACKAGE_OUT:-$repo/artifacts/packages}"
work="$repo/artifacts/package-work"
project="$repo/src/HueCube.Desktop/HueCube.Desktop.csproj"
known=(linux-x64 linux-arm64 win-x64 osx-arm64)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${known[@]}")
for rid in "${rids[@]}"; do
  [[ " ${known[*]} " == *" $rid "* ]] || { echo "package.sh: unknown RID $rid (known: ${known[*]})" >&2; exit 2; }
done
command -v dotnet >/dev/null || { echo "package.sh: the .NET SDK (dotnet) is needed to build packages" >&2; exit 1; }

# The version, name and identifier are the build's own (Directory.Build.props).
prop() { dotnet msbuild "$project" -nologo -getProperty:"$1"; }
version="$(prop Version)"; product="$(prop Product)"; identifier="$(prop AppIdentifier)"
[ -n "$version" ] && [ -n "$product" ] && [ -n "$identifier" ] || { echo "package.sh: cannot read the version" >&2; exit 1; }
echo "packaging $product $version ($identifier) for: ${rids[*]}"

mkdir -p "$out" "$work"
# Archives carry fixed times and owners, so the same sources give the same archive.
epoch="$(git -C "$repo" log -1 --format=%ct 2>/dev/null || echo 0)"

# The icon in every size and format, drawn by the content builder.
icons="$work/icons"
rm -rf "$icons"
dotnet run --project "$repo/tools/HueCube.ContentBuilder" -c Release -- --icons "$icons" >"$work/icons.log" 2>&1 ||
  { cat "$work/icons.log" >&2; echo "package.sh: drawing the icons failed" >&2; exit 1; }

# The .ico and .icns are read back: each entry a PNG of the size its header claims.
if command -v python3 >/dev/null; then
  python3 - "$icons" <<'ICONS' || { echo "package.sh: the icon files are malformed" >&2; exit 1; }
import struct, sys
folder = sys.argv[1]
def png_size(blob):
    assert blob[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
    return struct.unpack('>II', blob[16:24])
ico = open(f'{folder}/HueCube.ico', 'rb').read()
_, kind, count = struct.unpack('<HHH', ico[:6])
assert kind == 1 and count >= 6, f'ico: type {kind}, {count} images'
for k in range(count):
    w, h, _, _, planes, bits, length, offset = struct.unpack('<BBBBHHII', ico[6 + 16 * k:22 + 16 * k])
    size = w or 256
    assert (w, h) == (size % 256, size % 256) and planes == 1 and bits == 32, f'ico entry {k}'
    assert png_size(ico[offset:offset + length]) == (size, size), f'ico entry {k} is not {size} px'
icns = open(f'{folder}/HueCube.icns', 'rb').read()
assert icns[:4] == b'icns' and struct.unpack('>I', icns[4:8])[0] == len(icns), 'icns length'
sizes = {b'icp4': 16, b'icp5': 32, b'icp6': 64, b'ic07': 128, b'ic08': 256, b'ic09': 512, b'ic10': 1024}
pos, seen = 8, set()
while pos < len(icns):
    kind, length = icns[pos:pos + 4], struct.unpack('>I', icns[pos + 4:pos + 8])[0]
    assert png_size(icns[pos + 8:pos + length]) == (sizes[kind],) * 2, f'icns {kind}'
    seen.add(kind); pos += length
assert pos == len(icns) and seen == set(sizes), 'icns entries'
ICONS
fi

raylib_name() { case "$1" in win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; *) echo libraylib.so ;; esac; }
sqlite_name() { case "$1" in win-*) echo e_sqlite3.dll ;; osx-*) echo libe_sqlite3.dylib ;; *) echo libe_sqlite3.so ;; esac; }

# Publishes one RID into $2; its build folders are its own, apart from the developers' builds.
publish() {
  local rid="$1" dest="$2" log="$work/$1.log"
  rm -rf "$dest"
  if ! dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:HueCubePackage=true \
      -p:HueCubeIcon="$icons/$product.ico" --artifacts-path "$work/build/$rid" -o "$dest" >"$log" 2>&1; then
    echo "  $rid: the build failed; its runtime pack may not be served here (last lines of $log):" >&2
    grep -E 'error|NU1' "$log" | sort -u | tail -5 | sed 's/^/    /' >&2
    return 1
  fi
  local raylib sqlite override_var override
  raylib="$(raylib_name "$rid")"; sqlite="$(sqlite_name "$rid")"
  override_var="HUECUBE_RAYLIB_$(echo "$rid" | tr 'a-z-' 'A-Z_')"
  override="${!override_var:-}"
  if [ ! -f "$dest/$raylib" ] && [ -n "$override" ]; then
    # A Linux library given by hand must be built for the package's processor (ELF machine 62 x86-64, 183 AArch64).
    local want machine
    case "$rid" in linux-x64) want=62 ;; linux-arm64) want=183 ;; *) want="" ;; esac
    machine="$(od -An -t u2 -j 18 -N 2 "$override" 2>/dev/null | tr -d ' ')"
    if [ -n "$want" ] && [ "$machine" != "$want" ]; then
      echo "  $rid: $override_var=$override is not a library for $rid (ELF machine ${machine:-unreadable})" >&2
      return 1
    fi
    cp "$override" "$dest/$raylib"
  fi
  if [ ! -f "$dest/$raylib" ]; then
    echo "  $rid: no native raylib library: the Raylib-cs package ships none for $rid; set $override_var to a raylib 5.5 $raylib built for it" >&2
    return 1
  fi
  [ -f "$dest/$sqlite" ] || { echo "  $rid: the SQLite native library $sqlite is missing" >&2; return 1; }
  cp "$repo/CREDITS.md" "$dest/CREDITS.md"
  # The window's own icon (the Windows taskbar, X11 task lists).
  cp "$icons/png/128.png" "$dest/icon.png"
}

tar_gz() { # folder-parent folder-name archive
  tar -C "$1" --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -cf - "$2" | gzip -n -9 >"$3"
}
zip_dir() { # folder-parent folder-name archive
  command -v zip >/dev/null || { echo "package.sh: zip is needed for the $3 archive (apt-get install zip)" >&2; return 1; }
  rm -f "$3"
  find "$1/$2" -exec touch -h -d "@$epoch" {} +
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -9 -@ "$3")
}

built=(); failed=()
for rid in "${rids[@]}"; do
  name="$product-$version-$rid"
  stage="$work/stage/$rid"
  rm -rf "$stage"; mkdir -p "$stage"
  start=$SECONDS
  echo "- $rid"
  case "$rid" in
    linux-*)
      dir="$stage/$name"
      if publish "$rid" "$dir"; then
        cp "$repo/packaging/linux/$identifier.desktop" "$dir/"
        install -m 755 "$repo/packaging/linux/install.sh" "$repo/packaging/linux/uninstall.sh" "$dir/"
        for png in "$icons"/png/*.png; do
          size="$(basename "$png" .png)"
          install -D -m 644 "$png" "$dir/icons/hicolor/${size}x${size}/apps/$identifier.png"
        done
        tar_gz "$stage" "$name" "$out/$name.tar.gz" && built+=("$out/$name.tar.gz") || failed+=("$rid")
      else failed+=("$rid"); fi ;;
    win-*)
      dir="$stage/$name"
      if publish "$rid" "$dir"; then
        zip_dir "$stage" "$name" "$out/$name.zip" && built+=("$out/$name.zip") || failed+=("$rid")
      else failed+=("$rid"); fi ;;
    osx-*)
      app="$stage/$name/$product.app"
      if publish "$rid" "$app/Contents/MacOS"; then
        mkdir -p "$app/Contents/Resources"
        cp "$icons/$product.icns" "$app/Contents/Resources/$product.icns"
        sed -e "s|@PRODUCT@|$product|g" -e "s|@IDENTIFIER@|$identifier|g" -e "s|@VERSION@|$version|g" \
          "$repo/packaging/macos/Info.plist.in" >"$app/Contents/Info.plist"
        printf 'APPL????' >"$app/Contents/PkgInfo"
        cp "$repo/CREDITS.md" "$stage/$name/CREDITS.md"
        zip_dir "$stage" "$name" "$out/$name.zip" && built+=("$out/$name.zip") || failed+=("$rid")
      else failed+=("$rid"); fi ;;
  esac
  echo "  $rid: $((SECONDS - start)) s"
done

echo "built:"
for a in "${built[@]}"; do printf '  %s (%s bytes)\n' "$a" "$(stat -c %s "$a")"; done
if [ ${#failed[@]} -gt 0 ]; then
  echo "not built: ${failed[*]}" >&2
  exit 1
fi
