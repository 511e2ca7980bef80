# Shared by the scripts that take pictures of the real window against a real game server: a
# scratch folder cleaned up on exit, an Xvfb of its own, release builds of the server and the
# game, and the server started on a free port (no console). Source it after setting root, width
# and height; it sets work, url, server_pid, game_pid (for the caller to fill) and the helpers
# post and field.
work="$(mktemp -d)"
xvfb_pid=""
server_pid=""
game_pid=""
cleanup() {
  for pid in "$game_pid" "$server_pid" "$xvfb_pid"; do
    if [ -n "$pid" ]; then kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; fi
  done
  rm -rf "$work"
}
trap cleanup EXIT

source "$root/docs/xvfb.sh"
start_xvfb "$width" "$height"

dotnet build "$root/src/Quillmoor.Server" -c Release -nologo -v q >/dev/null
dotnet build "$root/src/Quillmoor.Desktop" -c Release -nologo -v q >/dev/null

port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
url="http://127.0.0.1:$port"
mkdir -p "$work/server"
dotnet "$root/src/Quillmoor.Server/bin/Release/net10.0/Quillmoor.Server.dll" --data-dir "$work/server" --urls "$url" --console-port 0 >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 300); do curl -sf "$url/healthz" >/dev/null && break; sleep 0.1; done

post() { curl -sf -X "$1" "$url$2" -H 'Content-Type: application/json' ${4:+-H "Authorization: Bearer $4"} -d "$3"; }
field() { python3 -c "import json,sys; print(json.load(sys.stdin)['$1'])"; }
