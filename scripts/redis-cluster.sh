#!/usr/bin/env bash
# A Redis Cluster on this machine's loopback, from Debian's redis-server: three masters with one replica each,
# append-only files on (flushed on every write), one folder per node under DIR.
#
#   scripts/redis-cluster.sh start DIR BASEPORT   # nodes on BASEPORT..BASEPORT+5, cluster bus on port+10000
#   scripts/redis-cluster.sh stop DIR             # stops every node started in DIR (SIGTERM, then SIGKILL)
#   scripts/redis-cluster.sh restart-node DIR PORT  # starts one stopped or killed node again on its folder
#   scripts/redis-cluster.sh status DIR BASEPORT  # cluster_state and each node's role
#
# `start` prints the connection string for the server (Leaderboard:Redis) on its last line, e.g.
# 127.0.0.1:17310,127.0.0.1:17311,... . NODE_TIMEOUT_MS (default 5000) is cluster-node-timeout: how long a
# master may be silent before its replica takes over. Production nodes belong on separate machines, each
# under a supervisor that restarts it (a restarted former master rejoins as the replica of its successor).
set -euo pipefail

usage() {
    echo "usage: $0 start DIR BASEPORT | stop DIR | restart-node DIR PORT | status DIR BASEPORT" >&2
    exit 2
}

node_timeout="${NODE_TIMEOUT_MS:-5000}"

# Starts one node in DIR/PORT (made if missing); its nodes.conf and append-only file live there too, so a
# node started again on the same folder comes back with its identity and data. With one replica per master
# there is nothing to gain from the default 5 s wait before a full sync (it lets several replicas share
# one), so a returning node is back in step at once.
start_node() {
    local dir="$1" port="$2"
    mkdir -p "$dir/$port"
    redis-server --bind 127.0.0.1 --port "$port" --dir "$dir/$port" \
        --cluster-enabled yes --cluster-config-file nodes.conf --cluster-node-timeout "$node_timeout" \
        --appendonly yes --appendfsync always --save "" --protected-mode yes --repl-diskless-sync-delay 0 \
        --daemonize yes --pidfile "$dir/$port/redis.pid" --logfile "$dir/$port/redis.log"
    local attempt
    for attempt in $(seq 1 100); do
        [[ "$(redis-cli -p "$port" ping 2>/dev/null)" == "PONG" ]] && return 0
        sleep 0.05
    done
    echo "node $port did not answer; see $dir/$port/redis.log" >&2
    return 1
}

wait_until_ok() {
    local port="$1" attempt
    for attempt in $(seq 1 200); do
        if redis-cli -p "$port" cluster info 2>/dev/null | grep -q '^cluster_state:ok'; then
            return 0
        fi
        sleep 0.1
    done
    echo "the cluster did not reach cluster_state:ok" >&2
    return 1
}

# Every master serves its slots and has a replica that has finished its first sync, so a write can be
# confirmed by a replica (WAIT) from the first request on.
wait_until_replicated() {
    local attempt port synced
    for attempt in $(seq 1 200); do
        synced=0
        for port in "$@"; do
            if redis-cli -p "$port" info replication 2>/dev/null | tr -d '\r' | grep -q '^master_link_status:up'; then
                synced=$((synced + 1))
            fi
        done
        ((synced == $# / 2)) && return 0
        sleep 0.1
    done
    echo "the replicas did not finish their first sync" >&2
    return 1
}

command="${1:-}"
case "$command" in
    start)
        [[ $# -eq 3 ]] || usage
        dir="$2" base="$3"
        mkdir -p "$dir"
        ports=()
        for offset in 0 1 2 3 4 5; do
            ports+=("$((base + offset))")
        done
        for port in "${ports[@]}"; do
            start_node "$dir" "$port"
        done
        # A folder that already holds a cluster (a restart of all nodes) needs no create: its nodes.conf files know it.
        if ! redis-cli -p "$base" cluster info | grep -q '^cluster_known_nodes:6'; then
            addresses=()
            for port in "${ports[@]}"; do
                addresses+=("127.0.0.1:$port")
            done
            redis-cli --cluster create "${addresses[@]}" --cluster-replicas 1 --cluster-yes >"$dir/create.log" 2>&1 \
                || { cat "$dir/create.log" >&2; exit 1; }
        fi
        for port in "${ports[@]}"; do
            wait_until_ok "$port"
        done
        wait_until_replicated "${ports[@]}"
        (IFS=,; echo "${ports[*]/#/127.0.0.1:}")
        ;;
    stop)
        [[ $# -eq 2 ]] || usage
        dir="$2"
        shopt -s nullglob
        for pidfile in "$dir"/*/redis.pid; do
            pid="$(cat "$pidfile")"
            kill "$pid" 2>/dev/null || true
            for attempt in $(seq 1 50); do
                kill -0 "$pid" 2>/dev/null || break
                sleep 0.1
            done
            kill -9 "$pid" 2>/dev/null || true
            rm -f "$pidfile"
        done
        ;;
    restart-node)
        [[ $# -eq 3 ]] || usage
        start_node "$2" "$3"
        ;;
    status)
        [[ $# -eq 3 ]] || usage
        base="$3"
        redis-cli -p "$base" cluster info | grep -E '^cluster_(state|known_nodes|size)'
        redis-cli -p "$base" cluster nodes | awk '{ print $2, $3 }' | sort
        ;;
    *)
        usage
        ;;
esac
