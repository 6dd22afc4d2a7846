-- One fixed getDeck request: the same player starts a game again and again (also sent to
-- the bare endpoint, so both read the same bytes). BENCH_PLAYER and BENCH_DECK come from
-- the environment.
package.path = package.path .. ";" .. os.getenv("BENCH_LUA") .. "/?.lua"
local multipart = require("multipart")
wrk.method = "POST"
wrk.headers["Content-Type"] = multipart.content_type
wrk.body = multipart.body({ { "userId", os.getenv("BENCH_PLAYER") }, { "command", "getDeck" }, { "deckId", os.getenv("BENCH_DECK") } })
