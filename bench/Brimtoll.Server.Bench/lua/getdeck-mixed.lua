-- getDeck as real traffic sends it: mostly returning players (BENCH_PLAYERS, one identifier a
-- line, each with earlier games; each thread rotates over its own slice), and among them new
-- players, who first get an identifier from app_start (userId=none) and then their first deck.
-- Every BENCH_NEW_EVERY-th request is a new player's: app_start and that player's getDeck
-- take turns, so one in (2 * BENCH_NEW_EVERY - 1) getDecks is a new player's.
-- With BENCH_BARE_APPSTART and BENCH_BARE_GETDECK (answer sizes in bytes) the same bodies go
-- to the bare endpoint (the script's URL is the server's base), each to a path that answers
-- as many bytes as the real answer; a new player's identifier is then a placeholder.
-- done() prints the getDeck answers and the run's length, so getDecks per second exclude app_start.
package.path = package.path .. ";" .. os.getenv("BENCH_LUA") .. "/?.lua"
local multipart = require("multipart")

local counter = 0
local threads = {}

function setup(thread)
  thread:set("index", counter)
  counter = counter + 1
  threads[#threads + 1] = thread
end

local deck = os.getenv("BENCH_DECK")
local new_every = tonumber(os.getenv("BENCH_NEW_EVERY") or "3")
local bare_appstart = os.getenv("BENCH_BARE_APPSTART")
local bare_getdeck = os.getenv("BENCH_BARE_GETDECK")
local bare = bare_appstart ~= nil and bare_appstart ~= ""
local placeholder = "0123456789abcdef0123456789abcdef"

local returning = {}
local next_returning = 1
local fresh = {} -- identifiers of new players waiting for their first getDeck
local sent = 0
local new_turn = 0
local appstart_body = multipart.body({ { "userId", "none" }, { "command", "app_start" } })
refused = 0
getdecks = 0

local function getdeck_body(player)
  return multipart.body({ { "userId", player }, { "command", "getDeck" }, { "deckId", deck } })
end

function init(args)
  local all = {}
  for line in io.lines(os.getenv("BENCH_PLAYERS")) do all[#all + 1] = line end
  local count = tonumber(os.getenv("BENCH_THREADS"))
  for i = index + 1, #all, count do
    returning[#returning + 1] = getdeck_body(all[i])
  end
  wrk.method = "POST"
  wrk.headers["Content-Type"] = multipart.content_type
end

local function path(bytes)
  return bare and ("/bench/bare/" .. bytes) or "/brimtoll/sendRequest.php"
end

function request()
  sent = sent + 1
  if sent % new_every == 0 then
    new_turn = new_turn + 1
    if new_turn % 2 == 1 or #fresh == 0 then
      return wrk.format(nil, path(bare_appstart), nil, appstart_body)
    end
    return wrk.format(nil, path(bare_getdeck), nil, getdeck_body(table.remove(fresh)))
  end
  local body = returning[next_returning]
  next_returning = next_returning % #returning + 1
  return wrk.format(nil, path(bare_getdeck), nil, body)
end

function response(status, headers, body)
  if status ~= 200 or body:sub(1, 11) ~= "SUCCESS=YES" then
    refused = refused + 1
    return
  end
  if bare then
    if #body == tonumber(bare_appstart) then
      fresh[#fresh + 1] = placeholder
    else
      getdecks = getdecks + 1
    end
    return
  end
  -- Only app_start's answer is short; a getDeck answer is not searched (kilobytes each).
  local player = #body < 256 and body:find("newplayer=", 1, true) and body:match("userId=(%x+)")
  if player then
    fresh[#fresh + 1] = player
  else
    getdecks = getdecks + 1
  end
end

function done(summary, latency, requests)
  local total_refused, total_getdecks = 0, 0
  for _, thread in ipairs(threads) do
    total_refused = total_refused + thread:get("refused")
    total_getdecks = total_getdecks + thread:get("getdecks")
  end
  io.write(string.format("refused: %d\n", total_refused))
  io.write(string.format("getdecks: %d in %d us\n", total_getdecks, summary.duration))
end
