-- getDeck round-robin through the players in BENCH_PLAYERS (one identifier a line), each
-- thread over its own slice, so that no two connections start a game for the same player
-- at once; the bare endpoint gets the same bodies, so both read the same bytes.
-- BENCH_DECK names the deck.
package.path = package.path .. ";" .. os.getenv("BENCH_LUA") .. "/?.lua"
local multipart = require("multipart")
local rotation = require("rotation")

rotation.setup_threads()

function init(args)
  rotation.load(function(player)
    return multipart.body({ { "userId", player }, { "command", "getDeck" }, { "deckId", os.getenv("BENCH_DECK") } })
  end)
  wrk.method = "POST"
  wrk.headers["Content-Type"] = multipart.content_type
end

request = rotation.request
response = rotation.response
done = rotation.done
