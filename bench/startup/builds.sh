# Shared by the start-up benchmarks (sourced, not run): makes sure the window can open (the X
# libraries, and Xvfb when DISPLAY is unset), builds the bare Raylib-cs program and the game's
# two release builds, and names them:
#   $bare       the yardstick: a Raylib-cs window with the game's flags that draws one frame
#   $run_build  what `dotnet run --project src/Quillmoor.Desktop -c Release` runs (JIT)
#   $published  what players get from `dotnet publish src/Quillmoor.Desktop -c Release` (ReadyToRun)
# It also makes $work, a temporary folder that goes, with Xvfb, when the script exits.

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"

need=()
command -v python3 >/dev/null || need+=(python3)
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || need+=(xvfb xauth)
fi
for p in libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
if [ "${#need[@]}" -gt 0 ]; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  # shellcheck source=../../docs/xvfb.sh
  source "$root/docs/xvfb.sh"
  start_xvfb 1216 960
fi

dotnet build "$root/bench/startup/BareWindow" -c Release -nologo -v q >/dev/null
dotnet build "$root/src/Quillmoor.Desktop" -c Release -nologo -v q >/dev/null
dotnet publish "$root/src/Quillmoor.Desktop" -c Release -nologo -v q -o "$work/published" >/dev/null
bare="$root/bench/startup/BareWindow/bin/Release/net10.0/BareWindow"
run_build="$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop"
published="$work/published/Quillmoor.Desktop"
