#!/usr/bin/env bash
# Builds the self-contained release builds into dist/, one archive per platform, named with the
# version from src/game/Riftball.csproj:
#   riftball-VERSION-linux-x64.tar.gz   riftball-VERSION-win-x64.zip   riftball-VERSION-osx-arm64.tar.gz
# and, with linux-x64, the Debian package riftball_VERSION_amd64.deb.
#
# Usage: packaging/release.sh [RID ...]     (default: linux-x64 win-x64 osx-arm64)
# Needs the .NET SDK; the runtime packs and the native compiler come from the package registry.
# clang and zlib1g-dev for the Linux build's link, zip and dpkg-deb for the Windows archive and the
# Debian package.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/game/Riftball.csproj -getProperty:Version)
[ -n "$version" ] || { echo "release: no <Version> in src/game/Riftball.csproj" >&2; exit 1; }
dist=dist
work="$dist/build"
rm -rf "$work"
mkdir -p "$work"
echo "release: Riftball $version for ${rids[*]}"

# The icon is painted by the game itself, so every package shows the same ball as the window.
icons="$work/icons"
dotnet run --project src/game -c Release -v q -- --write-icons "$icons" >/dev/null

for rid in "${rids[@]}"; do
  name="riftball-$version-$rid"
  out="$work/$name"
  case "$rid" in
    linux-x64)
      # Compiled to native code ahead of time (Native AOT): no runtime to start and no code to
      # compile at start-up. The game's own assemblies are kept whole (src/game/Riftball.csproj).
      # Needs a C toolchain for the final link: clang (any clang-N will do) and zlib1g-dev.
      linker=()
      if ! command -v clang >/dev/null 2>&1; then
        newest=$(compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n | tail -n 1 || true)
        [ -n "$newest" ] || { echo "release: the native build needs clang (apt-get install clang zlib1g-dev)" >&2; exit 1; }
        linker=(-p:CppCompilerAndLinker="$newest")
      fi
      dotnet publish src/game -c Release -r "$rid" -v q -nologo -p:PublishAot=true "${linker[@]}" -o "$out"
      # Symbols stay out of the package (the stack traces in the log name the methods without them).
      rm -f "$out"/*.dbg "$out"/*.pdb
      ;;
    *)
      # Native AOT compiles only for the platform it runs on, so the others are single-file
      # ReadyToRun builds. Not trimmed: the content loader maps JSON to fields by name and the
      # records and tables use reflection-based JSON; a trimmed build was measured to lose the
      # high-score write.
      dotnet publish src/game -c Release -r "$rid" --self-contained -v q -nologo \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=embedded -o "$out"
      ;;
  esac
  cp README.md "$out/README.md"
  cp src/engine/rendering/fonts/LICENSE-DejaVu.txt "$out/"
  mkdir -p "$out/icons"
  cp "$icons"/icon-*.png "$icons/riftball.ico" "$out/icons/"
  case "$rid" in
    win-*) rm -f "$dist/$name.zip"; (cd "$work" && zip -qr9 "../$name.zip" "$name") ; echo "release: $dist/$name.zip" ;;
    *) tar -C "$work" -czf "$dist/$name.tar.gz" "$name"; echo "release: $dist/$name.tar.gz" ;;
  esac
done

case " ${rids[*]} " in *" linux-x64 "*) ;; *) exit 0 ;; esac

# The Debian package: the build under /usr/lib/riftball, a launcher on the PATH, the desktop entry,
# the AppStream metainfo and the icons in the hicolor theme. The data folder stays the user's XDG one.
root="$work/deb"
lib="$root/usr/lib/riftball"
mkdir -p "$lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/doc/riftball" "$root/DEBIAN"
cp -r "$work/riftball-$version-linux-x64/." "$lib/"
rm -rf "$lib/icons" "$lib/README.md" "$lib/LICENSE-DejaVu.txt"
cat > "$root/usr/bin/riftball" <<'LAUNCH'
#!/bin/sh
# Starts the game installed beside this launcher (/usr/lib/riftball when installed).
here=$(dirname "$(readlink -f "$0")")
exec "$here/../lib/riftball/Riftball" "$@"
LAUNCH
chmod 755 "$root/usr/bin/riftball" "$lib/Riftball"
cp packaging/linux/riftball.desktop "$root/usr/share/applications/riftball.desktop"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/metainfo.xml.in \
  > "$root/usr/share/metainfo/io.github.riftball.Riftball.metainfo.xml"
for png in "$icons"/icon-*.png; do
  size=$(basename "$png" .png); size=${size#icon-}
  mkdir -p "$root/usr/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/riftball.png"
done
cp README.md "$root/usr/share/doc/riftball/README.md"
cp src/engine/rendering/fonts/LICENSE-DejaVu.txt "$root/usr/share/doc/riftball/copyright"
installed_kb=$(du -sk "$root/usr" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: riftball
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: The Riftball developers <riftball@users.noreply.github.com>
Installed-Size: $installed_kb
Depends: libc6, libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libasound2 | libasound2t64
Recommends: libgl1-mesa-dri
Description: arcade game: steer a bouncing ball through a chain of dimensions
 Riftball is a single-player arcade game. A ball bounces on its own; you steer it
 through hand-made, screen-sized dimensions and have a few seconds in each to
 reach its exit portal. An endless run, six challenge modes, diamonds, abilities
 and ball skins.
CONTROL
deb="$dist/riftball_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "release: $deb"
