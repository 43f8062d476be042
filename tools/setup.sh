# Shared set-up of ./play and ./test: the Debian packages the game needs, installed only when missing
# and only when we may (root or password-less sudo); otherwise the one command to run is printed.
# shellcheck shell=bash

palmstorm_missing_packages() {
  local p installed
  command -v dpkg-query >/dev/null 2>&1 || return 0
  # One query for all of them: this runs before every start of the game.
  installed=" $(dpkg-query -W -f='${db:Status-Abbrev}${Package} ' "$@" 2>/dev/null | grep -o 'ii *[^ ]*' | sed 's/^ii *//' | tr '\n' ' ') "
  for p in "$@"; do
    [[ $installed == *" $p "* ]] || printf '%s\n' "$p"
  done
}

palmstorm_ensure_packages() {
  local missing
  mapfile -t missing < <(palmstorm_missing_packages "$@" | sed '/^$/d')
  ((${#missing[@]})) || return 0
  local apt=(apt-get)
  if [ "$(id -u)" != 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
      apt=(sudo apt-get)
    else
      echo "Missing packages: ${missing[*]}. Install them with: sudo apt-get install -y ${missing[*]}" >&2
      return 0
    fi
  fi
  echo "Installing ${missing[*]} ..." >&2
  if ! { "${apt[@]}" update -qq && DEBIAN_FRONTEND=noninteractive "${apt[@]}" install -y -qq --no-install-recommends "${missing[@]}"; } >/tmp/palmstorm-apt.log 2>&1; then
    echo "Could not install ${missing[*]} (see /tmp/palmstorm-apt.log). Install them with: sudo apt-get install -y ${missing[*]}" >&2
  fi
}

palmstorm_setup() {
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
  # The window needs X client libraries and Mesa's GL; most desktops have them, bare servers may not.
  palmstorm_ensure_packages xvfb xauth fonts-wqy-microhei \
    libx11-6 libxext6 libxrandr2 libxcursor1 libxi6 libxinerama1 libgl1-mesa-dri libglx-mesa0
}
