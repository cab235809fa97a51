#!/usr/bin/env bash
# Publishes self-contained builds of Haulroad (ReadyToRun, the game and the runtime compiled ahead into one
# composite image so start-up runs almost no JIT; no .NET needed on the player's machine):
#
#   ./publish.sh [OUT] [RID...]        # default: OUT=out/publish, RIDs linux-x64 win-x64 osx-arm64
#
# linux-x64  OUT/haulroad-linux-x64.tar.gz: the game, haulroad.png and haulroad.desktop (copy the
#            .desktop file to ~/.local/share/applications and point Exec/Icon at the unpacked folder).
# win-x64    OUT/haulroad-win-x64.zip: Haulroad.exe, a windowed program with the icon built in; run
#            from a console it still prints --help and command-line errors there.
# osx-arm64  OUT/haulroad-osx-arm64.zip: Haulroad.app (unsigned; see the README for signing).
# The icon is painted by tools/Haulroad.Icon. Each unpacked folder is also left in OUT.
set -euo pipefail
cd "$(dirname "$0")"
OUT=${1:-out/publish}
shift || true
RIDS=("$@")
[ ${#RIDS[@]} -eq 0 ] && RIDS=(linux-x64 win-x64 osx-arm64)
mkdir -p "$OUT"
OUT=$(cd "$OUT" && pwd)
ICONS="$OUT/icons"
VERSION=$(git describe --tags --always 2>/dev/null || echo dev)

dotnet run --project tools/Haulroad.Icon -c Release -- "$ICONS" >&2

publish() { # rid folder extra-msbuild-args...
  local rid=$1 dir=$2
  shift 2
  rm -rf "$dir"
  dotnet publish src/Haulroad -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:DebugSymbols=false "$@" -o "$dir" >&2
}

for rid in "${RIDS[@]}"; do
  case "$rid" in
    linux-x64)
      dir="$OUT/haulroad-linux-x64"
      publish "$rid" "$dir"
      cp "$ICONS/haulroad.png" "$dir/haulroad.png"
      cat > "$dir/haulroad.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Haulroad
Comment=Haul cargo and passengers across the valley in heavy trucks
Exec=Haulroad
Icon=haulroad
Terminal=false
Categories=Game;Simulation;
DESKTOP
      tar -C "$OUT" -czf "$OUT/haulroad-linux-x64.tar.gz" haulroad-linux-x64
      ;;
    win-x64)
      dir="$OUT/haulroad-win-x64"
      publish "$rid" "$dir" -p:HaulroadWindowed=true -p:HaulroadIcon="$ICONS/haulroad.ico"
      (cd "$OUT" && rm -f haulroad-win-x64.zip && zip -qr haulroad-win-x64.zip haulroad-win-x64)
      ;;
    osx-arm64)
      stage="$OUT/haulroad-osx-arm64"
      app="$stage/Haulroad.app"
      rm -rf "$stage"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$ICONS/haulroad.icns" "$app/Contents/Resources/haulroad.icns"
      cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Haulroad</string>
  <key>CFBundleDisplayName</key><string>Haulroad</string>
  <key>CFBundleIdentifier</key><string>org.haulroad.game</string>
  <key>CFBundleExecutable</key><string>Haulroad</string>
  <key>CFBundleIconFile</key><string>haulroad</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>${VERSION}</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
</dict>
</plist>
PLIST
      (cd "$stage" && rm -f "$OUT/haulroad-osx-arm64.zip" && zip -qry "$OUT/haulroad-osx-arm64.zip" Haulroad.app)
      ;;
    *)
      echo "publish: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2
      exit 2
      ;;
  esac
  echo "$rid: done" >&2
done
# The archives made (a run for one runtime leaves the other patterns unmatched).
ls -1 "$OUT"/*.tar.gz "$OUT"/*.zip 2>/dev/null || true
