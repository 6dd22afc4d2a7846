-- Swipes round-robin through the players in BENCH_PLAYERS (one identifier a line), each
-- thread over its own slice, so no two connections swipe the same game at once.
package.path = package.path .. ";" .. os.getenv("BENCH_LUA") .. "/?.lua"
local multipart = require("multipart")
local rotation = require("rotation")

rotation.setup_threads()

function init(args)
  rotation.load(function(player, i)
    local direction = (i % 2 == 0) and "left" or "right"
    return multipart.body({ { "userId", player }, { "command", "swipe" }, { "direction", direction }, { "cardDirection", direction } })
  end)
  wrk.method = "POST"
  wrk.headers["Content-Type"] = multipart.content_type
end

request = rotation.request
response = rotation.response
done = rotation.done
