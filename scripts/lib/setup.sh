# Shared by scripts/run and scripts/test: the machine packages the game needs, installed when missing.
# Sourced, not run.

CINDER_PACKAGES=(
  fonts-droid-fallback   # Han and kana glyphs
  fonts-nanum            # Hangul and Latin glyphs (the fallback font above has neither)
  xvfb xauth             # the virtual display the window tests run in
  libgl1 libgl1-mesa-dri # OpenGL (software rendering when there is no GPU)
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6  # X libraries the window library loads
  libxtst6               # fake pointer and key events for the window tests (a real click, a key tap)
  xdotool                # the X pointer a window test clicks a game button with
)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

cinder_root() { cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd; }

cinder_ensure_packages() { # extra package names (those a script alone needs) may follow
  local missing=() p
  for p in "${CINDER_PACKAGES[@]}" "$@"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  if [ "${#missing[@]}" -gt 0 ]; then
    local sudo=()
    if [ "$(id -u)" -ne 0 ]; then
      if ! command -v sudo >/dev/null 2>&1; then
        echo "cinder: missing packages ${missing[*]}; install them as root (apt-get install ${missing[*]})" >&2
        return 1
      fi
      sudo=(sudo)
    fi
    echo "cinder: installing ${missing[*]}" >&2
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  fi
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "cinder: the .NET 10 SDK (dotnet) is not installed on this machine" >&2
    return 1
  fi
}
