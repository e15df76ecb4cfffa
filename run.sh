#!/usr/bin/env bash
# Builds the client and its sample content, starts the local server on loopback and opens the game against it.
# --http-port <n> and --game-port <n> choose the server's two ports (8780 and 8781 by default); the content is
# built for them, so the client finds the server there. Every other argument goes to the client (for example
# --frames 300 --screenshot shot.png); relative paths in them are taken from the folder run.sh is started in.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)

http_port=8780
game_port=8781
client_args=()
port_of() {
  if [[ ! "$2" =~ ^[0-9]{1,5}$ ]] || (( 10#$2 < 1 || 10#$2 > 65535 )); then
    echo "run.sh: $1 needs a port number from 1 to 65535, not '$2'" >&2
    exit 2
  fi
  echo $((10#$2))
}
while [ $# -gt 0 ]; do
  case "$1" in
    --http-port|--game-port)
      if [ $# -lt 2 ]; then
        echo "run.sh: $1 needs a port number" >&2
        exit 2
      fi
      port=$(port_of "$1" "$2")
      if [ "$1" = --http-port ]; then http_port=$port; else game_port=$port; fi
      shift 2
      ;;
    *)
      client_args+=("$1")
      shift
      ;;
  esac
done
if [ "$http_port" = "$game_port" ]; then
  echo "run.sh: the HTTP and game ports must differ (both $http_port)" >&2
  exit 2
fi

# One copy at a time per checkout: a second one would rebuild the client and the served content folder under the
# running game (its downloads then fail on files that changed size). The lock goes with this script's process and
# the game and server it starts, however they end.
mkdir -p "$root/out"
lock_file=$root/out/run.lock
exec {lock_fd}>>"$lock_file"
if ! flock -n "$lock_fd"; then
  holder=$(cat "$lock_file" 2>/dev/null || true)
  echo "run.sh: another copy is running from $root${holder:+ (process $holder)}; close its game first," \
    "as this one would rebuild the client and the content that game is using" >&2
  exit 1
fi
echo $$ > "$lock_file"

# Each step runs only when its inputs changed since it last succeeded (or its output is gone): a stamp is the hash of
# the input files' contents (build output folders left out), kept beside the step's output.
inputs_hash() {
  (cd "$root" && find "$@" \( -name bin -o -name obj -o -name TestResults -o -name BenchmarkDotNet.Artifacts \) -prune -o -type f -print0 | LC_ALL=C sort -z | xargs -0 sha256sum) |
    sha256sum | cut -d' ' -f1
}
stale() { [ ! -e "$2" ] || [ "$(cat "$1" 2>/dev/null)" != "$3" ]; }

stamps=$root/out/stamps
mkdir -p "$stamps"
build_inputs=$(inputs_hash Corvale.slnx Directory.Build.props .editorconfig src tools tests bench)
server_dll=$root/tools/Corvale.LocalServer/bin/Release/net10.0/Corvale.LocalServer.dll
content_dll=$root/tools/Corvale.Content/bin/Release/net10.0/Corvale.Content.dll
if stale "$stamps/build" "$server_dll" "$build_inputs" || [ ! -e "$content_dll" ]; then
  dotnet build "$root/Corvale.slnx" -c Release -nologo -v quiet
  echo "$build_inputs" > "$stamps/build"
fi

# The client runs from out/client as one native executable (Native AOT: the game, the libraries and the runtime
# compiled ahead and trimmed, see src/Corvale/Corvale.csproj), with the window library beside it: nothing is
# compiled at run time and no runtime has to load the game's assemblies, so the first frame comes sooner.
client_inputs=$(inputs_hash Directory.Build.props .editorconfig src)
if stale "$stamps/client" "$root/out/client/Corvale" "$client_inputs"; then
  rm -rf "$root/out/client" "$stamps/client"
  dotnet publish "$root/src/Corvale/Corvale.csproj" -c Release --use-current-runtime -o "$root/out/client" -nologo -v quiet
  echo "$client_inputs" > "$stamps/client"
fi

out=$root/out/content
content_inputs="$(inputs_hash Directory.Build.props src tools/Corvale.Content tools/Corvale.TableGen content) $http_port $game_port"
if stale "$stamps/content" "$out/server" "$content_inputs"; then
  rm -f "$stamps/content"
  dotnet "$content_dll" "$root/content" "$out" --server-url "http://127.0.0.1:$http_port" --game-port "$game_port"
  echo "$content_inputs" > "$stamps/content"
fi

# The analytics salt is shared by the client and the local collector; made once per checkout, readable by the owner only.
mkdir -p "$root/out"
salt_file=$root/out/analytics.salt
if [ ! -s "$salt_file" ]; then
  (umask 077; od -An -tx1 -N16 /dev/urandom | tr -d ' \n' > "$salt_file")
fi
CORVALE_ANALYTICS_SALT="$(cat "$salt_file")"
CORVALE_ANALYTICS_URL="http://127.0.0.1:$http_port"
export CORVALE_ANALYTICS_SALT CORVALE_ANALYTICS_URL

server_log=$(mktemp)
# Every new room gets three of the server's bots, so one person has a full room of four to dance with; a sample
# announcement scrolls on the marquee as the player comes in and every ten minutes.
dotnet "$server_dll" \
  --resources "$out/server" --data "$root/out/server-data" --http-port "$http_port" --game-port "$game_port" \
  --room-bots 3 --announce "Welcome to Corvale! Dance night in the capital every evening." --announce-every 600 > "$server_log" 2>&1 &
server=$!
# Its end is reported below in words; the shell's own job notice ("Aborted ...") would only add noise.
disown "$server"
follow=
stop() {
  kill "$server" ${follow:+"$follow"} 2>/dev/null || true
  rm -f "$server_log"
}
trap stop EXIT

# The server prints "Game server on ..." once both its ports listen. Something else answering on a port
# proves nothing: it may be another program holding it, and then this server fails to start.
ready=false
for _ in $(seq 1 300); do
  if grep -q '^Game server on ' "$server_log"; then
    ready=true
    break
  fi
  if ! kill -0 "$server" 2>/dev/null; then
    echo "run.sh: the local server could not start (is port $http_port or $game_port already in use?):" >&2
    grep -v '^   at ' "$server_log" >&2 || true
    exit 1
  fi
  sleep 0.1
done
if [ "$ready" != true ]; then
  echo "run.sh: the local server did not report ready within 30 seconds:" >&2
  cat "$server_log" >&2
  exit 1
fi

# The server's own lines keep coming to the terminal while the game runs.
tail -n +1 -f --pid="$server" "$server_log" &
follow=$!

"$root/out/client/Corvale" --builtin "$out/builtin" ${client_args[@]+"${client_args[@]}"}
