#!/usr/bin/env bash
# tools/publish.sh RID [--native-aot]
#
# Builds the download for one platform into artifacts/: an archive holding the executable, the
# native raylib and SQLite libraries it loads, the game's font (fonts/), LICENSE.txt and the
# players' README.txt, and nothing else.
#
#   linux-x64   Native AOT executable; also splitfire.desktop, the AppStream metainfo and the
#               icon; artifacts/splitfire-VERSION-linux-x64.tar.gz
#   win-x64     self-contained single file with ReadyToRun, trimmed; a windowed program with the
#               icon; artifacts/splitfire-VERSION-win-x64.zip
#   osx-arm64   the same inside Splitfire.app; artifacts/splitfire-VERSION-osx-arm64.zip
#
# Native AOT links with the target system's own tools, so it is built on that system:
#   Windows: the .NET 10 SDK, Visual Studio 2022 or its Build Tools with the "Desktop development
#            with C++" workload (the MSVC linker and the Windows SDK), and Git for Windows; in Git
#            Bash, `bash tools/publish.sh win-x64 --native-aot` (the zip is made by PowerShell
#            when there is no zip command).
#   macOS:   the .NET 10 SDK and Xcode's command-line tools (xcode-select --install); then
#            `bash tools/publish.sh osx-arm64 --native-aot`.
#
# VERSION is the release tag on this commit (v1.2.3 gives 1.2.3), else the Version property of
# Directory.Build.props. Build settings (time server, store pages, advert units) pass through
# as environment variables: SPLITFIRE_TIME_SERVER, SPLITFIRE_STORE_IPHONE, SPLITFIRE_STORE_ANDROID.
#
# SPLITFIRE_TIME_SERVER is required: a release names the time server that measures offline
# earnings (https://time.example.com). SPLITFIRE_TIME_SERVER=local makes a test build instead,
# whose game hosts its own server, so that its offline time follows the player's clock (it says so
# in its log and in the settings panel); a build without the variable is refused.
set -euo pipefail

usage() { echo "usage: tools/publish.sh linux-x64|win-x64|osx-arm64 [--native-aot]" >&2; exit 2; }
[ $# -ge 1 ] || usage
rid="$1"
aot=false
[ "${2:-}" = "--native-aot" ] && aot=true
case "$rid" in
    linux-x64) aot=true ;;
    win-x64|osx-arm64) ;;
    *) usage ;;
esac

case "${SPLITFIRE_TIME_SERVER-}" in
    local) time_server="" ;;
    *[[:space:]\;\"\']*)
        echo "publish: SPLITFIRE_TIME_SERVER='$SPLITFIRE_TIME_SERVER' holds spaces, quotes or ';', which no address needs" >&2
        exit 2 ;;
    http://?*|https://?*) time_server="$SPLITFIRE_TIME_SERVER" ;;
    "")
        echo "publish: SPLITFIRE_TIME_SERVER is not set: a release names its time server (SPLITFIRE_TIME_SERVER=https://...), or SPLITFIRE_TIME_SERVER=local makes a test build whose offline time follows the player's clock" >&2
        exit 2 ;;
    *)
        echo "publish: SPLITFIRE_TIME_SERVER='$SPLITFIRE_TIME_SERVER' is neither an http(s) address nor 'local'" >&2
        exit 2 ;;
esac

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="$(bash tools/release-version.sh)"
name="splitfire-$version-$rid"
work="$root/artifacts/work/$rid"
rm -rf "$work"
mkdir -p "$work/publish" "$work/icons" "$work/stage/$name" "$work/symbols/$name-symbols"
stage="$work/stage/$name"
symbols="$work/symbols/$name-symbols"

# Reproducible: the same commit gives the same bytes wherever it is published. Every time
# stamp in the archives is the commit's (SOURCE_DATE_EPOCH, as other build tools read it), and
# Release builds map the clone's folder to /_/ in the executables and symbols
# (ContinuousIntegrationBuild, Directory.Build.props).
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date -u +%s)}"
when() { date -u -d "@$SOURCE_DATE_EPOCH" "$1" 2>/dev/null || date -u -r "$SOURCE_DATE_EPOCH" "$1"; } # GNU, BSD
build_date="$(when +%Y-%m-%d)"
build_stamp="$(when +%Y%m%d%H%M.%S)"

echo "publish: $name (native AOT: $aot; time server: ${time_server:-none, a test build})"
dotnet run --project tools/Splitfire.IconMaker -c Release -- "$work/icons" --windows-res tools/package/splitfire.exe.manifest "$version" >/dev/null

props=(-c Release -r "$rid" -o "$work/publish" -p:Version="$version" -p:SplitfireNoticeList="$work/notices.txt")
props+=(-p:TimeServerBaseAddress="$time_server")
[ -n "${SPLITFIRE_STORE_IPHONE+x}" ] && props+=(-p:StorePageIPhone="$SPLITFIRE_STORE_IPHONE")
[ -n "${SPLITFIRE_STORE_ANDROID+x}" ] && props+=(-p:StorePageAndroid="$SPLITFIRE_STORE_ANDROID")
if [ "$aot" = true ]; then
    props+=(-p:SplitfireNativeAot=true)
elif [[ "$rid" == win-* ]]; then
    props+=(-p:SplitfireSelfContained=true)
else
    props+=(-p:SplitfireSingleFile=true)
fi
case "$rid" in
    win-*) props+=(-p:SplitfireWindowed=true -p:SplitfireWin32Resource="$work/icons/splitfire.res") ;;
esac
dotnet publish src/Splitfire.Desktop "${props[@]}" >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }

fill() {
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$build_date/g" "$1" >"$2"
}
fonts() { # DEST: the game's font
    install -d "$1"
    install -m 644 "$work/publish/fonts/"*.ttf "$1/"
}

# Exactly what the player needs, from the publish folder (which also holds debug symbols and
# the time server project's own launcher files); the symbols go to their own archive.
case "$rid" in
    linux-*)
        install -m 755 "$work/publish/splitfire" "$stage/splitfire"
        for l in libraylib.so libe_sqlite3.so; do install -m 644 "$work/publish/$l" "$stage/$l"; done
        fonts "$stage/fonts"
        # The application's id names the desktop file, the icons and the metainfo alike.
        cp tools/package/io.github.splitfire.Splitfire.desktop "$stage/"
        fill tools/package/io.github.splitfire.Splitfire.metainfo.xml "$stage/io.github.splitfire.Splitfire.metainfo.xml"
        for size in 16 24 32 48 64 128 256 512; do
            install -D -m 644 "$work/icons/icon-$size.png" "$stage/icons/hicolor/${size}x${size}/apps/io.github.splitfire.Splitfire.png"
        done
        [ -f "$work/publish/splitfire.dbg" ] && install -m 644 "$work/publish/splitfire.dbg" "$symbols/"
        ;;
    win-*)
        # A self-contained folder (the runtime beside the game): the form that also starts under
        # Wine, where CI runs it. Everything published goes in but symbols.
        (cd "$work/publish" && find . -type f ! -name '*.pdb' -print0) |
            while IFS= read -r -d '' f; do install -D -m 644 "$work/publish/$f" "$stage/$f"; done
        chmod 755 "$stage/splitfire.exe"
        (cd "$work/publish" && find . -type f -name '*.pdb' -print0) |
            while IFS= read -r -d '' f; do install -D -m 644 "$work/publish/$f" "$symbols/$f"; done
        ;;
    osx-*)
        app="$stage/Splitfire.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        install -m 755 "$work/publish/splitfire" "$app/MacOS/splitfire"
        for l in libraylib.dylib libe_sqlite3.dylib; do install -m 644 "$work/publish/$l" "$app/MacOS/$l"; done
        fill tools/package/Info.plist "$app/Info.plist"
        cp "$work/icons/splitfire.icns" "$app/Resources/splitfire.icns"
        fonts "$app/Resources/fonts"
        (cd "$work/publish" && find . \( -name '*.pdb' -o -name '*.dSYM' \) -prune -print0) |
            while IFS= read -r -d '' f; do cp -R "$work/publish/$f" "$symbols/"; done
        ;;
esac
fill tools/package/README.txt "$stage/README.txt"
# The licence file: the game's own, the third-party components with their licences, then the
# third-party notices of the .NET packs this build compiled in (each text once).
cp tools/package/LICENSE.txt "$stage/LICENSE.txt"
seen=()
while IFS= read -r notice; do
    notice="${notice%$'\r'}"
    [ -f "$notice" ] || continue
    for s in ${seen[@]+"${seen[@]}"}; do cmp -s "$s" "$notice" && continue 2; done
    seen+=("$notice")
    n="${notice//\\//}"
    pack="$(basename "$(dirname "$(dirname "$n")")") $(basename "$(dirname "$n")")"
    printf '\n\nThird-party notices of %s\n%s\n\n' "$pack" "$(printf '=%.0s' $(seq 1 $((26 + ${#pack}))))" >>"$stage/LICENSE.txt"
    cat "$notice" >>"$stage/LICENSE.txt"
done <"$work/notices.txt"
[ "${#seen[@]}" -gt 0 ] || { echo "publish: no .NET third-party notices found for the licence file" >&2; exit 1; }
case "$rid" in
    osx-*)
        # The whole bundle sealed ad hoc, Info.plist bound to the executable and every file
        # hashed: on a Mac by Apple's codesign, elsewhere by tools/Splitfire.MacSeal, which writes
        # the same kind of signature.
        if command -v codesign >/dev/null; then
            codesign --force --deep --sign - "$stage/Splitfire.app"
        else
            dotnet run --project tools/Splitfire.MacSeal -c Release -- "$stage/Splitfire.app" >/dev/null
        fi
        ;;
esac

# Archives whose bytes depend only on what they hold: names sorted, the commit's time stamps,
# no owners, no host-dependent extras.
archive() { # FOLDER-PARENT NAME ARCHIVE-PATH-WITHOUT-EXTENSION → prints the archive's path
    local parent="$1" top="$2" out="$3"
    find "$parent/$top" -exec env TZ=UTC touch -h -t "$build_stamp" {} +
    case "$rid" in
        linux-*)
            rm -f "$out.tar.gz"
            tar -C "$parent" --sort=name --format=gnu --owner=0 --group=0 --numeric-owner \
                --mtime="@$SOURCE_DATE_EPOCH" -cf - "$top" | gzip -9 -n >"$out.tar.gz"
            echo "$out.tar.gz"
            ;;
        *)
            rm -f "$out.zip"
            if command -v zip >/dev/null; then
                (cd "$parent" && find "$top" -print | LC_ALL=C sort | TZ=UTC zip -q -X -9 -@ "$root/$out.zip")
            elif command -v powershell.exe >/dev/null; then
                # Git Bash on Windows has no zip: PowerShell's own archiver makes it.
                powershell.exe -NoProfile -Command "Compress-Archive -Path '$(cygpath -w "$parent/$top")' -DestinationPath '$(cygpath -w "$root/$out.zip")'"
            else
                echo "publish: neither zip nor PowerShell is here to make $out.zip" >&2
                exit 1
            fi
            echo "$out.zip"
            ;;
    esac
}
mkdir -p artifacts
download="$(archive "$work/stage" "$name" "artifacts/$name")"
echo "publish: $download ($(du -k "$download" | cut -f1) KiB)"
if [ -n "$(ls -A "$symbols")" ]; then
    kept="$(archive "$work/symbols" "$name-symbols" "artifacts/$name-symbols")"
    echo "publish: $kept ($(du -k "$kept" | cut -f1) KiB, the symbols a crash report's addresses are read with)"
fi
