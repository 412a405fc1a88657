#!/usr/bin/env bash
# Shared by the scripts: finds the repository, checks the .NET SDK and installs the Debian packages a
# fresh machine lacks (only when they are missing, and only as root). The scripts do not change to the
# repository's folder: a relative path given to one is taken from where the command was run.

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

say() { printf '%s\n' "$*" >&2; }

# package:command-or-file pairs; the second part tells whether the package is already usable
RAILFIST_PACKAGES=(
  "xvfb:/usr/bin/xvfb-run"
  "xauth:/usr/bin/xauth"
  "libgl1-mesa-dri:/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so|/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so"
  "libgl1:/usr/lib/x86_64-linux-gnu/libGL.so.1|/usr/lib/aarch64-linux-gnu/libGL.so.1"
  "fontconfig:/usr/bin/fc-match"
  "fonts-dejavu-core:/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"
  "fonts-noto-cjk:/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
  "fonts-droid-fallback:/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"
  "strace:/usr/bin/strace"
)

# The script's own description: its header comment, from the line after the shebang to the first line
# that is not a comment.
usage_of() {
  sed -n '2,/^[^#]/{/^#/s/^# \{0,1\}//p}' "$1"
}

# True when the arguments ask for help (-h or --help).
wants_help() {
  local a
  for a in "$@"; do case "$a" in -h|--help) return 0 ;; esac; done
  return 1
}

# Builds a project of the repository in Release, from the repository's folder (its global.json picks the
# SDK). Quiet: the build's own report is printed only when it fails.
build_quiet() {
  local out
  if out=$(cd "$ROOT" && dotnet build "$1" -c Release -nologo -v quiet 2>&1); then return 0; fi
  printf '%s\n' "$out" >&2
  say "build of $1 failed"
  return 1
}

have_any() {
  local IFS='|'
  for f in $1; do [ -e "$f" ] && return 0; done
  return 1
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    say "The .NET SDK 10 is needed and 'dotnet' is not on PATH."
    say "Install it (https://dot.net, or your distribution's dotnet-sdk-10.0 package) and run this again."
    exit 1
  fi
}

ensure_packages() {
  local missing=()
  for entry in "${RAILFIST_PACKAGES[@]}"; do
    local pkg="${entry%%:*}" probe="${entry#*:}"
    have_any "$probe" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "Installing what this machine lacks: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null || say "apt-get update failed; trying the install anyway"
    if ! apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; then
      say "Could not install: ${missing[*]}. Install them by hand: sudo apt-get install ${missing[*]}"
      return 1
    fi
  else
    say "This machine lacks: ${missing[*]}"
    say "Install them with: sudo apt-get install ${missing[*]}"
    return 1
  fi
}

# redis-server for the server's Redis store tests; only as root, and a failure only skips those tests.
install_redis() {
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "Installing redis-server for the server's store tests"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends redis-server >/dev/null 2>&1 \
      || { apt-get update -qq >/dev/null 2>&1; DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends redis-server >/dev/null 2>&1; } \
      || say "redis-server could not be installed: the Redis store tests are skipped"
  else
    say "redis-server is missing (sudo apt-get install redis-server): the Redis store tests are skipped"
  fi
}
