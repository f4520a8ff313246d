#!/usr/bin/env bash
# Makes the builds players download: for each system one self-contained folder (the program, the .NET runtime or
# the program compiled to native code, the native Raylib library and the assets), packed as RescueRun-VERSION-SYSTEM
# .tar.gz (Linux, macOS) or .zip (Windows).
#
#   release/make-release.sh [--out DIR] [--system RID]...
#
# The archives land in DIR (default artifacts/release); --system limits the run to the named systems (linux-x64,
# win-x64, osx-arm64; all three by default). The version is the one in Directory.Build.props.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/release"
systems=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --system) systems+=("$2"); shift 2 ;;
        *) echo "make-release: unknown argument '$1' (use --out DIR, --system RID)" >&2; exit 2 ;;
    esac
done
[ ${#systems[@]} -gt 0 ] || systems=(linux-x64 win-x64 osx-arm64)

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)"
[ -n "$version" ] || { echo "make-release: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"

for rid in "${systems[@]}"; do
    # Linux is compiled to native code: it starts faster and is smaller. The others cannot be linked natively from
    # here; they carry the runtime with the game compiled ahead of time for them (ReadyToRun).
    case "$rid" in
        linux-x64) how=(-p:PublishAot=true) ;;
        win-x64|osx-arm64) how=(-p:PublishReadyToRun=true) ;;
        *) echo "make-release: no release is made for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
    name="RescueRun-$version-$rid"
    stage="$out/$name"
    rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
    echo "make-release: $name"
    dotnet publish "$root/src/RescueRun" -c Release -r "$rid" --self-contained "${how[@]}" \
        -p:DebugType=none -p:StripSymbols=true --nologo -v quiet -o "$stage"
    find "$stage" \( -name '*.pdb' -o -name '*.dbg' \) -delete

    if [ "$rid" = linux-x64 ]; then
        "$stage/RescueRun" --write-icon "$stage/rescue-run.png"
        cat > "$stage/rescue-run.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Rescue Run
Comment=Steer the hero, rescue the stranded friends, sail away
Exec=sh -c 'exec "\$(dirname "\$1")/RescueRun"' sh %k
Icon=rescue-run
Terminal=false
Categories=Game;ActionGame;
DESKTOP
    fi

    case "$rid" in
        win-*)
            if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name")
            else (cd "$out" && python3 -m zipfile -c "$name.zip" "$name"); fi
            echo "make-release: $out/$name.zip" ;;
        *)
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "make-release: $out/$name.tar.gz" ;;
    esac
done
