#!/usr/bin/env bash
# Installs the pinned OpenAPI linter (the versions in package-lock.json beside this script) into
# the tools cache, again only when the lockfile changes, and prints the path of its command.
# The server's API description test runs it from there, and skips, saying why, when it is missing.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
cache="${QUILLMOOR_TOOLS_CACHE:-${XDG_CACHE_HOME:-$HOME/.cache}/quillmoor}/spectral"
spectral="$cache/node_modules/.bin/spectral"

if [[ ! -x "$spectral" ]] || ! cmp -s "$here/package-lock.json" "$cache/package-lock.json"; then
  rm -rf "$cache"
  mkdir -p "$cache"
  cp "$here/package.json" "$here/package-lock.json" "$cache/"
  (cd "$cache" && timeout "${QUILLMOOR_NPM_TIMEOUT:-600}" npm ci --no-audit --no-fund --loglevel=error >&2)
fi

echo "$spectral"
