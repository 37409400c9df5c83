#!/usr/bin/env bash
# Builds the release folders a player copies: artifacts/publish/linux-x64 and artifacts/publish/win-x64
# (or only the ones named: packaging/publish.sh linux-x64). Each is self-contained: no .NET needed to play.
# The version is MORVANE_VERSION, else the tag on this commit (v1.2.3), else Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${MORVANE_PUBLISH_DIR:-artifacts/publish}"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

semver='^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$'
props=()
if [ -n "${MORVANE_VERSION:-}" ]; then
  version="${MORVANE_VERSION#v}"
  if [[ ! "$version" =~ $semver ]]; then
    echo "publish: MORVANE_VERSION '$MORVANE_VERSION' is not a version like 1.2.3 or 1.2.3-rc.1" >&2
    exit 2
  fi
  props+=("-p:Version=$version")
else
  # Only a release tag (v1.2.3) names the version; other tags on the commit are not versions.
  tag="$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)"
  if [[ "${tag#v}" =~ $semver ]]; then props+=("-p:Version=${tag#v}")
  elif [ -n "$tag" ]; then echo "publish: tag '$tag' is not a version like v1.2.3; using Directory.Build.props" >&2
  fi
fi

# The Windows executable carries the painted icon; the SDK paints it here before that build.
icons="$(mktemp -d)"
trap 'rm -rf "$icons"' EXIT
for rid in "${rids[@]}"; do
  if [ "$rid" = win-x64 ]; then
    dotnet run --project src/Morvane.Desktop -c Release -- --export-icons "$icons" >/dev/null
    break
  fi
done

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) need=(Morvane.Desktop libraylib.so libe_sqlite3.so libSkiaSharp.so libcoreclr.so) ;;
    win-x64) need=(Morvane.Desktop.exe raylib.dll e_sqlite3.dll libSkiaSharp.dll coreclr.dll) ;;
    *) echo "publish: no profile for '$rid' (linux-x64, win-x64)" >&2; exit 2 ;;
  esac
  dest="$out/$rid"
  rm -rf "$dest"
  extra=()
  [ "$rid" = win-x64 ] && extra=("-p:ApplicationIcon=$icons/morvane.ico")
  dotnet publish src/Morvane.Desktop -p:PublishProfile="$rid" -o "$dest" ${props[@]+"${props[@]}"} ${extra[@]+"${extra[@]}"}
  # A folder without the native libraries or the content starts nowhere: stop here rather than ship it.
  for f in "${need[@]}" Content/game.xml Content/cards.xml Content/strings/ship.en.txt; do
    [ -e "$dest/$f" ] || { echo "publish: $dest lacks $f" >&2; exit 1; }
  done
  cp README.md "$dest/README.md"
  if [ "$rid" = linux-x64 ]; then
    cp packaging/install.sh packaging/uninstall.sh packaging/morvane.desktop "$dest/"
    chmod 755 "$dest/install.sh" "$dest/uninstall.sh" "$dest/Morvane.Desktop"
    # The icon is painted by the game itself, so it is always the game's current art.
    if [ "$(uname -s)" = Linux ] && [ "$(uname -m)" = x86_64 ]; then
      "$dest/Morvane.Desktop" --export-icons "$dest/icons" >/dev/null
    fi
  fi
  echo "publish: $rid -> $dest ($(du -sh "$dest" | cut -f1))"
done

# One file per system to hand out, unpacking to a Morvane folder.
[ "${MORVANE_ARCHIVES:-1}" = 1 ] || exit 0
out_abs="$(cd "$out" && pwd)"
shown="${props[0]:-}"
shown="${shown#-p:Version=}"
[ -n "$shown" ] || shown="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
for rid in "${rids[@]}"; do
  stage="$(mktemp -d)"
  cp -r "$out/$rid" "$stage/Morvane"
  if [ "$rid" = linux-x64 ]; then
    tar -czf "$out_abs/Morvane-$shown-$rid.tar.gz" -C "$stage" Morvane
    echo "publish: $out/Morvane-$shown-$rid.tar.gz"
  elif command -v zip >/dev/null 2>&1; then
    (cd "$stage" && zip -qr "$out_abs/Morvane-$shown-$rid.zip" Morvane)
    echo "publish: $out/Morvane-$shown-$rid.zip"
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$stage" && python3 -m zipfile -c "$out_abs/Morvane-$shown-$rid.zip" Morvane)
    echo "publish: $out/Morvane-$shown-$rid.zip"
  else
    echo "publish: no zip or python3 here; $out/$rid is not archived" >&2
  fi
  rm -rf "$stage"
done
