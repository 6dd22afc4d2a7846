#!/usr/bin/env bash
# An independent client for the game server: curl -F posts each field as its own part
# with the game client's "text/plain; encoding=utf-8" type. Plays one whole game.
#   curl-client.sh ENDPOINT DECK_ID
set -euo pipefail
endpoint=$1
deck=$2

# post NAME=VALUE... : one request, answer on stdout.
post() {
    local args=()
    for field in "$@"; do args+=(-F "$field;type=text/plain; encoding=utf-8"); done
    curl -sS --fail --max-time 10 "${args[@]}" "$endpoint"
}

# get KEY ANSWER : the value of KEY, parsed as the game client does.
get() {
    local pieces=${2//__AND__/$'\n'}
    printf '%s\n' "$pieces" | awk -v key="$1" -F= '$1 == key { print $2; exit }'
}

fail() { echo "curl client: $*" >&2; exit 1; }

answer=$(post userId=none command=app_start)
[ "$(get SUCCESS "$answer")" = YES ] || fail "app_start: $answer"
player=$(get userId "$answer")
[[ $player =~ ^[0-9a-f]{32}$ ]] || fail "unexpected userId: $player"

answer=$(post userId="$player" command=getDecks)
[ "$(get SUCCESS "$answer")" = YES ] || fail "getDecks: $answer"

answer=$(post userId="$player" command=getDeck deckId="$deck")
[ "$(get SUCCESS "$answer")" = YES ] || fail "getDeck: $answer"
total=$(get CARDCOUNT "$answer")
url=$(get CARDURL0 "$answer")
version=$(get CARDVERSION0 "$answer")
[ "$(curl -sS --fail "$url" | sha256sum | cut -c1-16)" = "$version" ] || fail "image $url does not match version $version"

played=0
while :; do
    answer=$(post userId="$player" command=swipe direction=left cardDirection=left)
    [ "$(get SUCCESS "$answer")" = YES ] || fail "swipe: $answer"
    played=$((played + 1))
    [ "$(get cardsplayed "$answer")" = "$played" ] || fail "cardsplayed after $played swipes: $answer"
    [ "$(get gameover "$answer")" = YES ] && break
    [ "$played" -lt "$total" ] || fail "no game over after $total swipes"
done
[ "$played" = "$total" ] || fail "game over after $played of $total cards"

answer=$(post userId="$player" command=swipe direction=left cardDirection=left)
[ "$(get SUCCESS "$answer")" = NO ] && [ "$(get REASON "$answer")" = "game over" ] || fail "swipe after the end: $answer"

echo "curl client: played $played cards"
