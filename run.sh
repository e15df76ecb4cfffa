#!/usr/bin/env bash
# Builds the client and its sample content, starts the local server on loopback and opens the game against it.
# Extra arguments go to the client (for example --frames 300 --screenshot shot.png).
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Corvale.slnx -c Release -nologo -v quiet
out=out/content
dotnet tools/Corvale.Content/bin/Release/net10.0/Corvale.Content.dll content "$out"

http_port=8780
game_port=8781

# The analytics salt is shared by the client and the local collector; made once per checkout, readable by the owner only.
salt_file=out/analytics.salt
if [ ! -s "$salt_file" ]; then
  (umask 077; od -An -tx1 -N16 /dev/urandom | tr -d ' \n' > "$salt_file")
fi
CORVALE_ANALYTICS_SALT="$(cat "$salt_file")"
CORVALE_ANALYTICS_URL="http://127.0.0.1:$http_port"
export CORVALE_ANALYTICS_SALT CORVALE_ANALYTICS_URL

dotnet tools/Corvale.LocalServer/bin/Release/net10.0/Corvale.LocalServer.dll \
  --resources "$out/server" --http-port "$http_port" --game-port "$game_port" --data out/server-data &
server=$!
trap 'kill "$server" 2>/dev/null || true' EXIT

# Wait until the server answers, so the client's first request finds it.
for _ in $(seq 1 100); do
  if (exec 3<>"/dev/tcp/127.0.0.1/$http_port") 2>/dev/null; then break; fi
  kill -0 "$server" 2>/dev/null || { echo "the local server did not start" >&2; exit 1; }
  sleep 0.1
done

dotnet src/Corvale/bin/Release/net10.0/Corvale.dll --builtin "$out/builtin" "$@"
