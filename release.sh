#!/usr/bin/env bash
# Makes the player's release archives in dist/: self-contained builds (no .NET needed on the player's
# machine), precompiled (ReadyToRun) and trimmed where that is safe (only the framework's own
# assemblies, which are made for it; the game's code is kept whole).
#
#   bash release.sh                 every target: linux-x64, win-x64, osx-x64, osx-arm64
#   RANGE_RIDS="linux-x64" bash release.sh   only some of them
#
# Each archive holds one folder, range-<version>/, with the executable (range, or range.exe), its
# native libraries, README.txt for players, the licence texts of what it ships, and on Linux the game's
# icon and install.sh / uninstall.sh for the desktop's application menu.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)
project=src/Range.Desktop/Range.Desktop.csproj
rids=${RANGE_RIDS:-"linux-x64 win-x64 osx-x64 osx-arm64"}

version=$(dotnet msbuild "$project" -getProperty:Version)
[ -n "$version" ] || { echo "release: no version in the project files" >&2; exit 1; }
echo "release: Range $version for $rids"
mkdir -p dist
stage=$(mktemp -d "${TMPDIR:-/tmp}/range-release.XXXXXX")
trap 'rm -rf "$stage"' EXIT
host_rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)

# Licence texts: every file a shipped package brings (LICENSE, NOTICE, third-party notices), and for the
# packages that only name their licence, a line with its name and where its text is.
licences() {
  local assets=$1 out=$2
  mkdir -p "$out"
  {
    echo "Range $version ships the following libraries, each under its own licence."
    echo "The licence files beside this one come from the packages themselves."
    echo
  } > "$out/README.txt"
  python3 - "$assets" "$out" "$HOME/.nuget/packages" >> "$out/README.txt" <<'PY'
import json, os, re, shutil, sys
assets, out, cache = sys.argv[1], sys.argv[2], sys.argv[3]
data = json.load(open(assets))
# Only packages with something in the build (managed or native code); build tools ship nothing.
shipped = set()
for target in data["targets"].values():
    for key, entry in target.items():
        for kind in ("runtime", "native", "runtimeTargets"):
            if any(not f.endswith("/_._") for f in entry.get(kind, {})):
                shipped.add(key)
for key, lib in sorted(data["libraries"].items()):
    if lib.get("type") != "package" or key not in shipped:
        continue
    name, ver = key.split("/")
    folder = os.path.join(cache, lib["path"])
    files = [f for f in lib.get("files", []) if "/" not in f and re.match(r"(?i)(licen[sc]e|notice|third-party-notices|thirdpartynotices)", f)]
    nuspec = [f for f in os.listdir(folder) if f.endswith(".nuspec")] if os.path.isdir(folder) else []
    expr = url = ""
    if nuspec:
        text = open(os.path.join(folder, nuspec[0]), encoding="utf-8-sig").read()
        m = re.search(r"<license[^>]*>([^<]+)</license>", text); expr = m.group(1).strip() if m else ""
        m = re.search(r"<licenseUrl>([^<]+)</licenseUrl>", text); url = m.group(1).strip() if m else ""
    copied = []
    for f in files:
        src = os.path.join(folder, f)
        if os.path.isfile(src):
            dst = f"{name}-{f}"
            shutil.copyfile(src, os.path.join(out, dst)); copied.append(dst)
    m = re.search(r"<copyright>([^<]+)</copyright>", text) if nuspec else None
    line = f"- {name} {ver}: {expr or 'see its package'}" + (f", {m.group(1).strip()}" if m else "")
    if copied: line += " (" + ", ".join(copied) + ")"
    elif expr == "MIT":
        line += " (the MIT terms as in dotnet-runtime-LICENSE.TXT)"
    elif expr == "Apache-2.0" and os.path.isfile("/usr/share/common-licenses/Apache-2.0"):
        # The licence's own text, as the system keeps it, goes beside the list once.
        shutil.copyfile("/usr/share/common-licenses/Apache-2.0", os.path.join(out, "Apache-2.0.txt"))
        line += " (Apache-2.0.txt)"
    elif url: line += f" ({url})"
    print(line)
PY
}

for rid in $rids; do
  echo "release: publishing $rid"
  pub="$stage/publish-$rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:DebugType=none \
    -o "$pub" > "$stage/publish-$rid.log" 2>&1 || { tail -30 "$stage/publish-$rid.log" >&2; exit 1; }

  dir="$stage/$rid/range-$version"
  mkdir -p "$dir"
  cp -a "$pub/." "$dir/"
  # The launcher keeps the game's name; it finds its assembly by the name built into it.
  case "$rid" in
    win-*) mv "$dir/Range.Desktop.exe" "$dir/range.exe" ;;
    *)     mv "$dir/Range.Desktop" "$dir/range"; chmod +x "$dir/range" ;;
  esac
  cp packaging/README.txt "$dir/README.txt"
  sed -i "s/@VERSION@/$version/g" "$dir/README.txt"
  licences "src/Range.Desktop/obj/project.assets.json" "$dir/licences"
  # The runtime's own licence and notices come with its runtime pack.
  runtime_pack=$(ls -d "$HOME/.nuget/packages/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
  if [ -n "$runtime_pack" ]; then
    cp "$runtime_pack/LICENSE.TXT" "$dir/licences/dotnet-runtime-LICENSE.TXT"
    cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$dir/licences/dotnet-runtime-THIRD-PARTY-NOTICES.TXT"
    echo "- .NET runtime $(basename "$runtime_pack"): MIT (dotnet-runtime-LICENSE.TXT, dotnet-runtime-THIRD-PARTY-NOTICES.TXT)" >> "$dir/licences/README.txt"
  fi
  echo "- raylib (the native library inside Raylib-cs): Zlib, Copyright (c) Ramon Santamaria and contributors (https://www.raylib.com)" >> "$dir/licences/README.txt"
  if grep -q "SQLitePCLRaw.lib.e_sqlite3" "$dir/licences/README.txt"; then
    echo "- SQLite (the native library inside SQLitePCLRaw.lib.e_sqlite3): public domain (https://www.sqlite.org/copyright.html)" >> "$dir/licences/README.txt"
  fi

  case "$rid" in
    linux-*)
      cp packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
      chmod +x "$dir/install.sh" "$dir/uninstall.sh"
      # The icon is drawn by the game itself; a build for this machine can run to draw it.
      if [ "$rid" = "$host_rid" ]; then
        "$dir/range" --write-icon "$dir/range.png"
      else
        "$stage/publish-$host_rid/Range.Desktop" --write-icon "$dir/range.png" 2>/dev/null \
          || dotnet run --project "$project" -- --write-icon "$dir/range.png"
      fi
      ;;
  esac

  case "$rid" in
    win-*) archive="$root/dist/range-$version-$rid.zip"; rm -f "$archive"; (cd "$stage/$rid" && zip -qr "$archive" "range-$version") ;;
    *)     archive="$root/dist/range-$version-$rid.tar.gz"; (cd "$stage/$rid" && tar -czf "$archive" "range-$version") ;;
  esac
  echo "release: $(du -h "$archive" | cut -f1)  dist/$(basename "$archive")"
done
