#!/usr/bin/env bash
# Checks the archives build/package.sh wrote into artifacts/ (or DIR):
#  - Linux: unpacked into an empty folder and run as a player's machine would, with no .NET on the PATH,
#    DOTNET_ROOT unset and (where the machine allows a private mount, as root does) the installed .NET
#    hidden altogether: --version prints the version in the archive's name; a headless story run on the
#    autopilot exits 0 with a finished run in its report; with DISPLAY set, a window run takes a
#    screenshot that is not blank; and nothing is written into the game's folder;
#  - Windows and macOS, which cannot run here: the executable, the window library's native library for
#    the platform's architecture, the runtime, the fonts, the content data and the icon are where the
#    platform looks for them.
# Prints one line per check and exits 1 when any failed.
set -uo pipefail
cd "$(dirname "$0")/.."
dir=${1:-artifacts}
failures=0
pass() { echo "ok: $*"; }
fail() { echo "FAILED: $*"; failures=$((failures + 1)); }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
linux="$dir/grimtrail-$version-linux-x64.tar.gz"
windows="$dir/grimtrail-$version-win-x64.zip"
macs=("$dir/grimtrail-$version-osx-arm64.zip" "$dir/grimtrail-$version-osx-x64.zip")
for archive in "$linux" "$windows" "${macs[@]}"; do
    [ -s "$archive" ] || fail "$archive is missing"
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# --- Linux: run it.
if [ -s "$linux" ]; then
    mkdir -p "$work/linux"
    tar -xzf "$linux" -C "$work/linux"
    game="$work/linux/grimtrail-$version-linux-x64"
    [ -x "$game/grimtrail" ] && pass "linux: grimtrail is executable" || fail "linux: no executable grimtrail"
    [ -f "$game/grimtrail.desktop" ] && grep -q '^Icon=grimtrail$' "$game/grimtrail.desktop" && [ -s "$game/icons/hicolor/256x256/apps/grimtrail.png" ] \
        && pass "linux: desktop entry and icons" || fail "linux: the desktop entry or its icons are missing"
    for file in libraylib.so Host/Fonts/DejaVuSans-Bold.ttf content/data/cars.json libcoreclr.so; do
        [ -s "$game/$file" ] || fail "linux: $file is missing"
    done
    find "$game" | sort > "$work/files-before"

    # A PATH of the folders that hold no dotnet; the game itself needs none of them.
    clean_path=$(printf '%s' "$PATH" | tr ':' '\n' | while read -r entry; do
        [ -n "$entry" ] && [ ! -e "$entry/dotnet" ] && printf '%s:' "$entry"
    done)
    clean_path=${clean_path%:}
    data="$work/data"
    report="$work/r.json"
    cat > "$work/run-game.sh" <<'EOF'
#!/bin/sh
# Runs the unpacked game with the installed .NET out of reach: hidden by an empty mount where that is
# allowed, and off the PATH in any case.
for root in /usr/share/dotnet /usr/lib/dotnet /opt/dotnet; do
    [ -d "$root" ] && mount -t tmpfs none "$root" 2>/dev/null
done
exec "$@"
EOF
    # The tools that set the run up are named by their full paths: the PATH the game gets may not hold them.
    unshare_tool=$(command -v unshare || true)
    private_mount=false
    if [ "$(id -u)" = 0 ] && [ -n "$unshare_tool" ] && "$unshare_tool" -m true 2>/dev/null; then
        private_mount=true
        sed -i "s|mount -t tmpfs|$(command -v mount) -t tmpfs|" "$work/run-game.sh"
    fi
    run_game() {
        if $private_mount; then
            env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$clean_path" "$unshare_tool" -m "$(command -v sh)" "$work/run-game.sh" "$@"
        else
            env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$clean_path" "$@"
        fi
    }
    if $private_mount; then
        left=$(run_game "$(command -v sh)" -c "$(command -v ls) -A /usr/share/dotnet 2>/dev/null" | wc -l)
        [ "$left" -eq 0 ] && pass "linux: runs with the installed .NET hidden (an empty /usr/share/dotnet) and no dotnet on the PATH" \
            || fail "linux: the installed .NET could not be hidden ($left files left in /usr/share/dotnet)"
    else
        pass "linux: runs with no dotnet on the PATH (no private mount here to hide the installed .NET)"
    fi

    printed=$(cd "$game" && run_game ./grimtrail --version)
    [ "$printed" = "$version" ] && pass "linux: --version prints $printed" || fail "linux: --version printed '$printed', not $version"

    if (cd "$game" && run_game ./grimtrail --headless --screen Game --autopilot --quit-after 60 --report "$report" --data-dir "$data" > "$work/headless.log" 2>&1); then
        if grep -Eq '"runs":\[\{"mode":"story","car":[0-9]+,"result":[012],' "$report"; then
            pass "linux: headless story run on the autopilot finished a run: $(grep -Eo '"runs":\[\{[^}]*\}' "$report" | head -c 200)"
        else
            fail "linux: the headless run's report holds no finished run: $(head -c 400 "$report" 2>/dev/null)"
        fi
    else
        fail "linux: the headless run failed: $(tail -n 5 "$work/headless.log")"
    fi

    if [ -n "${DISPLAY:-}" ]; then
        shot="$work/shot.png"
        printf '3 screenshot %s\n3.5 quit\n' "$shot" > "$work/smoke.txt"
        if (cd "$game" && run_game ./grimtrail --screen Game --script "$work/smoke.txt" --quit-after 60 --data-dir "$work/window-data" > "$work/window.log" 2>&1); then
            # A blank window compresses to a few kilobytes; the game's dusk, hills and HUD to hundreds.
            size=$(wc -c < "$shot" 2>/dev/null || echo 0)
            if [ "$(head -c 8 "$shot" 2>/dev/null | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] && [ "$size" -gt 50000 ]; then
                pass "linux: window run wrote a screenshot ($size bytes)"
            else
                fail "linux: the window run's screenshot is missing or blank ($size bytes)"
            fi
        else
            fail "linux: the window run failed: $(tail -n 5 "$work/window.log")"
        fi
    else
        echo "skipped: linux window run (no DISPLAY)"
    fi

    find "$game" | sort > "$work/files-after"
    if diff -q "$work/files-before" "$work/files-after" >/dev/null; then
        pass "linux: nothing was written into the game's folder"
    else
        fail "linux: the game wrote into its own folder: $(diff "$work/files-before" "$work/files-after" | grep '^>' | head -n 5 | tr '\n' ' ')"
    fi
fi

# --- Windows and macOS: look inside.
# Each archive's listing is read once (grep -q closing a pipe early would fail the listing under pipefail).
has() {
    local listing="$work/$(basename "$1").list"
    [ -f "$listing" ] || unzip -Z1 "$1" > "$listing"
    grep -qx "$2" "$listing"
}
if [ -s "$windows" ]; then
    top="grimtrail-$version-win-x64"
    missing=()
    for file in grimtrail.exe raylib.dll coreclr.dll hostfxr.dll e_sqlite3.dll grimtrail.ico Host/Fonts/DejaVuSans-Bold.ttf content/data/cars.json; do
        has "$windows" "$top/$file" || missing+=("$file")
    done
    [ ${#missing[@]} -eq 0 ] && pass "windows: grimtrail.exe, raylib.dll, the runtime, fonts, data and icon" || fail "windows: missing ${missing[*]}"
    # A PE executable for x64 (machine 0x8664) that carries the icon among its resources.
    unzip -p "$windows" "$top/grimtrail.exe" > "$work/grimtrail.exe" 2>/dev/null
    pe=$(od -An -tu4 -j60 -N4 "$work/grimtrail.exe" 2>/dev/null | tr -d ' ')
    machine=$(od -An -tx2 -j$((${pe:-0} + 4)) -N2 "$work/grimtrail.exe" 2>/dev/null | tr -d ' ')
    [ "$(head -c 2 "$work/grimtrail.exe")" = "MZ" ] && [ "$machine" = "8664" ] && pass "windows: grimtrail.exe is an x64 executable" || fail "windows: grimtrail.exe is not an x64 executable"
    LC_ALL=C grep -q $'\x89PNG' "$work/grimtrail.exe" && pass "windows: grimtrail.exe carries its icon" || fail "windows: grimtrail.exe carries no icon"
fi

for mac in "${macs[@]}"; do
    [ -s "$mac" ] || continue
    rid=${mac%.zip}; rid=${rid##*-}
    case $rid in arm64) cpu=0100000c ;; *) cpu=01000007 ;; esac
    app=GrimTrail.app/Contents
    missing=()
    for file in Info.plist MacOS/grimtrail MacOS/libraylib.dylib MacOS/libcoreclr.dylib MacOS/libhostfxr.dylib MacOS/Host/Fonts/DejaVuSans-Bold.ttf MacOS/content/data/cars.json Resources/grimtrail.icns; do
        has "$mac" "$app/$file" || missing+=("$file")
    done
    [ ${#missing[@]} -eq 0 ] && pass "osx-$rid: GrimTrail.app with its Info.plist, executable, libraries, fonts, data and icon" || fail "osx-$rid: missing ${missing[*]}"
    grep -q '^-rwx' <<< "$(unzip -Z "$mac" "$app/MacOS/grimtrail" 2>/dev/null)" && pass "osx-$rid: the executable keeps its mode" || fail "osx-$rid: the executable is not marked executable"
    grep -q "<string>$version</string>" <<< "$(unzip -p "$mac" "$app/Info.plist")" && pass "osx-$rid: Info.plist carries $version" || fail "osx-$rid: Info.plist does not carry $version"
    [ "$(unzip -p "$mac" "$app/Resources/grimtrail.icns" | head -c 4)" = "icns" ] && pass "osx-$rid: the icon is an ICNS" || fail "osx-$rid: the icon is no ICNS"
    # The window library and the runtime for this Mac's processor: a Mach-O file (little-endian magic
    # feedfacf) whose CPU type is arm64 or x86_64, or a universal file that holds that type.
    for library in grimtrail libraylib.dylib libcoreclr.dylib; do
        unzip -p "$mac" "$app/MacOS/$library" > "$work/mach-o"
        head_bytes=$(od -An -tx1 -N8 "$work/mach-o" | tr -d ' \n')
        case $head_bytes in
            cffaedfe*) found=$(od -An -tx1 -j4 -N4 "$work/mach-o" | tr -d ' \n' | sed -E 's/(..)(..)(..)(..)/\4\3\2\1/') ;;
            cafebabe*) found=$(od -An -tx1 -j8 -N400 "$work/mach-o" | tr -d ' \n' | grep -o "$cpu" | head -n 1) ;;
            *) found=none ;;
        esac
        [ "$found" = "$cpu" ] && pass "osx-$rid: $library is built for $rid" || fail "osx-$rid: $library is not built for $rid ($found)"
    done
done

if [ "$failures" -eq 0 ]; then
    echo "packages checked: all good"
else
    echo "packages checked: $failures failed"
fi
[ "$failures" -eq 0 ]
