#!/usr/bin/env bash
# Builds the installable game: a self-contained Release build (no .NET SDK or runtime needed to play) for
# each runtime in $PACKAGE_RIDS (default "linux-x64 win-x64"), with the assets, an icon, a desktop entry and
# a small installer for Linux, each packed into one archive in artifacts/package/:
#   brickvolley-<version>-linux-x64.tar.gz   (unpack anywhere; ./BrickVolley/BrickVolley starts it)
#   brickvolley-<version>-win-x64.zip        (unpack anywhere; BrickVolley\BrickVolley.exe starts it)
# <version> is the game's version (<Version> in src/BrickVolley/BrickVolley.csproj) with the commit as build
# metadata, for example 0.9.0+acabd77 (".dirty" added for uncommitted changes).
# The build is compiled ahead of time (ReadyToRun), which cuts the start-up JIT work, and its .NET runtime is
# kept out of the player's way: on Linux in lib/, started by a small BrickVolley script beside assets/ (a
# single-file build would cost some 20-30 MB more memory at run time there); on Windows the game and runtime
# are one BrickVolley.exe. Either way the unpacked folder shows the game, its assets, the icon, a README and
# (on Linux) install.sh. A runtime whose build cannot be made here (its runtime pack cannot be restored, or no
# zip tool for the Windows archive) is reported and skipped; the script fails only when no archive at all was
# made.
# Usage: scripts/package.sh [--version V] [--out DIR] [--print-version]
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
repo="$(pwd)"
game_version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/BrickVolley/BrickVolley.csproj | head -n 1)"
commit="$(git rev-parse --short HEAD 2>/dev/null || true)"
if [[ -n "$commit" ]] && ! git diff --quiet HEAD -- 2>/dev/null; then
    commit="$commit.dirty"
fi
version="${game_version:-0.0.0}${commit:++$commit}"
out="$repo/artifacts/package"
while (($# > 0)); do
    case "$1" in
        --version) version="$2"; shift 2 ;;
        --out) out="$(realpath -m "$2")"; shift 2 ;;
        --print-version) echo "$version"; exit 0 ;;
        *) echo "unknown argument: $1" >&2; exit 2 ;;
    esac
done
rids="${PACKAGE_RIDS:-linux-x64 win-x64}"
stage_root="$(mktemp -d "${TMPDIR:-/tmp}/brickvolley-package.XXXXXX")"
trap 'rm -rf "$stage_root"' EXIT
mkdir -p "$out"

made=0
for rid in $rids; do
    stage="$stage_root/$rid/BrickVolley"
    case "$rid" in
        linux-*) target="$stage/lib"; layout=() ;;
        *) target="$stage"; layout=(-p:PublishSingleFile=true) ;;
    esac
    echo "== $rid: publishing"
    if ! dotnet publish src/BrickVolley/BrickVolley.csproj --nologo -c Release -r "$rid" --self-contained true \
        "${layout[@]}" -p:PublishReadyToRun=true -p:DebugType=none -o "$target" \
        >"$stage_root/publish-$rid.log" 2>&1; then
        echo "   skipped: dotnet publish failed for $rid (see below)" >&2
        tail -n 15 "$stage_root/publish-$rid.log" >&2
        continue
    fi

    # API documentation files are for developers, not players.
    rm -f "$target"/BrickVolley*.xml
    if [[ "$target" != "$stage" ]]; then
        # The assets sit beside lib/, where the player sees them and the game looks for them.
        mv "$target/assets" "$stage/assets"
    fi

    # The icon and the player's README travel with every build (the assets' origins are in assets/README.md).
    cp assets/Images/App/brickvolley.png "$stage/brickvolley.png"
    sed "s|@VERSION@|$version|" packaging/README.txt >"$stage/README.txt"

    case "$rid" in
        linux-*)
            cp packaging/linux/brickvolley.desktop "$stage/brickvolley.desktop"
            cp packaging/linux/install.sh "$stage/install.sh"
            cp packaging/linux/BrickVolley "$stage/BrickVolley"
            chmod +x "$stage/install.sh" "$stage/BrickVolley" "$stage/lib/BrickVolley"
            archive="$out/brickvolley-$version-$rid.tar.gz"
            tar -C "$stage_root/$rid" -czf "$archive" BrickVolley
            ;;
        win-*)
            archive="$out/brickvolley-$version-$rid.zip"
            rm -f "$archive"
            if command -v zip >/dev/null 2>&1; then
                (cd "$stage_root/$rid" && zip -qr "$archive" BrickVolley)
            elif command -v python3 >/dev/null 2>&1; then
                (cd "$stage_root/$rid" && python3 -m zipfile -c "$archive" BrickVolley)
            else
                echo "   skipped: no zip tool for the Windows archive" >&2
                continue
            fi
            ;;
        *)
            archive="$out/brickvolley-$version-$rid.tar.gz"
            tar -C "$stage_root/$rid" -czf "$archive" BrickVolley
            ;;
    esac

    made=$((made + 1))
    echo "   $(du -h "$archive" | cut -f1)  $archive"
done

if ((made == 0)); then
    echo "No package was made." >&2
    exit 1
fi
