#!/usr/bin/env bash
# Builds a release a player can run: for Linux one native program compiled ahead of time (no .NET, no JIT: it
# starts in about half the time and holds half the memory of the ReadyToRun build), for Windows a self-contained,
# single-file, ReadyToRun and trimmed offroad (native compilation cannot cross operating systems); the natives
# beside it, the licence files, a player's readme, and on Linux a desktop entry, an icon and an installer for the
# user's own folders. --untrimmed builds the single-file ReadyToRun program without trimming, for comparison. The
# archive lands in out/release/.
#   tools/release.sh [linux-x64|win-x64] [--untrimmed]
set -euo pipefail
cd "$(dirname "$0")/.."

rid=linux-x64
trim=true
for arg in "$@"; do
  case "$arg" in
    linux-x64|win-x64) rid=$arg ;;
    --untrimmed) trim=false ;;
    *) echo "usage: tools/release.sh [linux-x64|win-x64] [--untrimmed]" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Offroad.Desktop/Offroad.Desktop.csproj -getProperty:Version)
name="offroad-$version-$rid"
[ "$trim" = true ] || name="$name-untrimmed"
stage="out/release/$name"
rm -rf "$stage" "out/publish/$name"
mkdir -p "$stage"

# A publish for one runtime adds that runtime's section to the lock files: it works on copies.
rm -rf out/locks && mkdir -p out/locks
for lock in src/*/packages.lock.json; do cp "$lock" "out/locks/$(basename "$(dirname "$lock")").packages.lock.json"; done

# Natives stay beside the executable rather than packed into it: a packed native is unpacked to a temporary
# folder at every start. Trim warnings are errors (TreatWarningsAsErrors), so a build that could lose a called
# member does not come out.
# Native compilation trims too, and its analysis runs in every build of src/ (IsAotCompatible): a call it could not
# compile ahead fails the build. Its symbols (offroad.dbg) stay out of the archive, as the .pdb files do.
if [ "$rid" = linux-x64 ] && [ "$trim" = true ]; then
  build=(-p:PublishAot=true)
else
  build=(-p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishTrimmed="$trim")
fi
dotnet publish src/Offroad.Desktop/Offroad.Desktop.csproj -c Release -r "$rid" --self-contained -nologo -v q \
  "${build[@]}" -p:OffroadReleaseLocks=true -o "out/publish/$name"
find "out/publish/$name" -maxdepth 1 -type f ! -name '*.pdb' ! -name '*.dbg' -exec cp {} "$stage/" \;

cp LICENSE THIRD-PARTY-NOTICES CHANGELOG.md "$stage/"
# The runtime inside the program brings its own notices, from the runtime pack the publish used.
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
runtime=$(dotnet msbuild src/Offroad.Desktop/Offroad.Desktop.csproj -getProperty:BundledNETCoreAppPackageVersion)
cp "$packages/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT" "$stage/dotnet-THIRD-PARTY-NOTICES.txt"
cp packaging/README.player.txt "$stage/README.txt"
if [ "$rid" = linux-x64 ]; then
  cp packaging/linux/offroad.desktop packaging/linux/offroad.png "$stage/"
  cp packaging/linux/install.sh "$stage/"
  chmod +x "$stage/offroad" "$stage/install.sh"
  tar -C out/release -czf "out/release/$name.tar.gz" "$name"
  archive="out/release/$name.tar.gz"
else
  (cd out/release && rm -f "$name.zip" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name")
  archive="out/release/$name.zip"
fi
echo "$archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$stage" | cut -f1))"
