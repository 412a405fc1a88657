# Shared by scripts/play and scripts/server: the local leaderboard and promotion server.
# Its data (an SQLite file) lives in $RAILFIST_SERVER_DATA, else $XDG_DATA_HOME/railfist-server,
# else ~/.local/share/railfist-server. It listens on 127.0.0.1:${RAILFIST_SERVER_PORT:-5080}.

server_data_dir() {
  if [ -n "${RAILFIST_SERVER_DATA:-}" ]; then echo "$RAILFIST_SERVER_DATA"; return; fi
  echo "${XDG_DATA_HOME:-$HOME/.local/share}/railfist-server"
}

server_dll="$ROOT/src/RailFist.Server/bin/Release/net10.0/RailFist.Server.dll"

build_server() {
  build_quiet src/RailFist.Server/RailFist.Server.csproj
}

# Starts a server in the background unless one already answers on the port; sets RAILFIST_SERVER
# and LOCAL_SERVER_PID (empty when an existing server is used).
start_local_server() {
  local port="${RAILFIST_SERVER_PORT:-5080}" url
  url="http://127.0.0.1:$port"
  LOCAL_SERVER_PID=""
  if command -v curl >/dev/null 2>&1 && curl -fs -o /dev/null "$url/getVantorData.php" 2>/dev/null; then
    export RAILFIST_SERVER="$url"; say "leaderboard: using the server already on $url"; return 0
  fi
  build_server || return 1
  local dir log
  dir="$(server_data_dir)"; mkdir -p "$dir"; log="$dir/server.log"
  dotnet "$server_dll" --data-dir "$dir" --urls "$url" >"$log" 2>&1 &
  LOCAL_SERVER_PID=$!
  for _ in $(seq 1 100); do
    grep -q "listening on" "$log" 2>/dev/null && { export RAILFIST_SERVER="$url"; say "leaderboard: local server on $url (data in $dir)"; return 0; }
    kill -0 "$LOCAL_SERVER_PID" 2>/dev/null || break
    sleep 0.1
  done
  say "leaderboard: the local server did not start (see $log); playing offline"
  LOCAL_SERVER_PID=""
  return 1
}

stop_local_server() {
  [ -n "${LOCAL_SERVER_PID:-}" ] && kill "$LOCAL_SERVER_PID" 2>/dev/null
  LOCAL_SERVER_PID=""
}
