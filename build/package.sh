#!/usr/bin/env bash
# Builds the player's archives into artifacts/: one self-contained build per platform, carrying the
# runtime, the game, the window library's native library, the fonts and the content data, precompiled
# (ReadyToRun), packed the way each platform expects:
#   grimtrail-VERSION-linux-x64.tar.gz   the game folder, an executable grimtrail, a .desktop entry and its icons
#   grimtrail-VERSION-win-x64.zip        the game folder, grimtrail.exe with the icon built in, grimtrail.ico
#   grimtrail-VERSION-osx-arm64.zip      GrimTrail.app (Info.plist, the game in Contents/MacOS, the icon)
#   grimtrail-VERSION-osx-x64.zip        the same for Intel Macs
# VERSION is the one set in Directory.Build.props. build/check-package.sh checks what this writes.
#
# The builds are not trimmed: the trimmer's analysis warns about the game's and the engine's own
# reflection (the screens' compile-ahead pass, the component call inspector) and about the physics
# library, and a trimmed build that warns may fail at run time.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "$(uname -sm)" != "Linux x86_64" ]; then
    # The Linux build runs here to draw the icons, and the archives are written with GNU tar.
    echo "error: the packages are built on a Linux x86_64 machine" >&2
    exit 1
fi
root=$(pwd)
out="$root/artifacts"
rids=(linux-x64 win-x64 osx-arm64 osx-x64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

started=$SECONDS
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The builds are made from a copy of the tree without build output, so the archives never carry
# what an earlier build left, and the developer's own Release build (which precompiles for this
# machine into the same project folders) is neither used nor disturbed.
tree="$work/tree"
mkdir -p "$tree"
tar --exclude=./.git --exclude=./artifacts --exclude='*/bin' --exclude='*/obj' -cf - . | tar -xf - -C "$tree"

version=$(dotnet msbuild "$tree/src/GrimTrail.Desktop/GrimTrail.Desktop.csproj" -getProperty:Version)
if [ -z "$version" ]; then
    echo "error: no Version in Directory.Build.props" >&2
    exit 1
fi
echo "packaging GrimTrail $version for ${rids[*]}"

publish() {
    local rid=$1; shift
    echo "publish $rid"
    # A runtime identifier on the command line also keeps the host project's precompile-after-build
    # step out: that step is only for a Release build without one. The game references no framework
    # but .NET's own, so the restore fetches no other framework's runtime pack in case one did.
    dotnet publish "$tree/src/GrimTrail.Desktop/GrimTrail.Desktop.csproj" -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false \
        -p:DisableTransitiveFrameworkReferenceDownloads=true \
        -o "$work/publish/$rid" "$@" -v:q -nologo -clp:NoSummary
}

# Linux first: its build draws the icon files the other platforms need.
publish linux-x64
icons="$work/icons"
built_version=$("$work/publish/linux-x64/grimtrail" --version)
if [ "$built_version" != "$version" ]; then
    echo "error: the built game says it is $built_version, not $version" >&2
    exit 1
fi
"$work/publish/linux-x64/grimtrail" icon --out "$icons" >/dev/null

for rid in "${rids[@]:1}"; do
    case $rid in
        win-*) publish "$rid" -p:ApplicationIcon="$icons/grimtrail.ico" ;;
        *) publish "$rid" ;;
    esac
done

stage="$work/stage"
mkdir -p "$out" "$stage"
rm -f "$out"/grimtrail-*.tar.gz "$out"/grimtrail-*.zip
zip_folder() { dotnet run "$tree/build/zip.cs" -- "$1" "$2" >/dev/null; }

for rid in "${rids[@]}"; do
    name="grimtrail-$version-$rid"
    case $rid in
        linux-*)
            folder="$stage/$name"
            cp -a "$work/publish/$rid" "$folder"
            chmod 755 "$folder/grimtrail"
            cp "$icons/grimtrail-256.png" "$folder/grimtrail.png"
            for size in 16 24 32 48 64 128 256 512; do
                mkdir -p "$folder/icons/hicolor/${size}x${size}/apps"
                cp "$icons/grimtrail-$size.png" "$folder/icons/hicolor/${size}x${size}/apps/grimtrail.png"
            done
            sed -e "s/@VERSION@/$version/" "$tree/build/linux/grimtrail.desktop" > "$folder/grimtrail.desktop"
            install -m 755 "$tree/build/linux/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -cf - "$name" | gzip -9n > "$out/$name.tar.gz"
            ;;
        win-*)
            # The zip holds the game's folder, as an archive for Windows does.
            folder="$stage/$rid/$name"
            mkdir -p "$stage/$rid"
            cp -a "$work/publish/$rid" "$folder"
            cp "$icons/grimtrail.ico" "$folder/grimtrail.ico"
            zip_folder "$stage/$rid" "$out/$name.zip"
            ;;
        osx-*)
            # The zip holds the bundle itself, as a Mac's own archiver would write it.
            bundle="$stage/$name/GrimTrail.app"
            mkdir -p "$bundle/Contents/Resources"
            cp -a "$work/publish/$rid" "$bundle/Contents/MacOS"
            chmod 755 "$bundle/Contents/MacOS/grimtrail"
            cp "$icons/grimtrail.icns" "$bundle/Contents/Resources/grimtrail.icns"
            sed -e "s/@VERSION@/$version/g" "$tree/build/macos/Info.plist" > "$bundle/Contents/Info.plist"
            printf 'APPL????' > "$bundle/Contents/PkgInfo"
            zip_folder "$stage/$name" "$out/$name.zip"
            ;;
    esac
done

echo "packages in $((SECONDS - started)) s:"
for archive in "$out"/grimtrail-"$version"-*; do
    awk -v name="${archive#"$root"/}" -v bytes="$(wc -c < "$archive")" 'BEGIN { printf "  %-45s %6.1f MB\n", name, bytes / 1048576 }'
done
