-- Swipes round-robin through the players in BENCH_PLAYERS (one identifier a line), each
-- thread over its own slice, so no two connections swipe the same game at once.
-- Counts answers that are not SUCCESS=YES: there must be none.
package.path = package.path .. ";" .. os.getenv("BENCH_LUA") .. "/?.lua"
local multipart = require("multipart")

local threads = {}
local counter = 0

function setup(thread)
  thread:set("index", counter)
  counter = counter + 1
  threads[#threads + 1] = thread
end

local bodies = {}
local next_body = 1
refused = 0 -- global: done() reads it from each thread

function init(args)
  local all = {}
  for line in io.lines(os.getenv("BENCH_PLAYERS")) do all[#all + 1] = line end
  local count = tonumber(os.getenv("BENCH_THREADS"))
  for i = index + 1, #all, count do
    local direction = (i % 2 == 0) and "left" or "right"
    bodies[#bodies + 1] = multipart.body({ { "userId", all[i] }, { "command", "swipe" },
      { "direction", direction }, { "cardDirection", direction } })
  end
  wrk.method = "POST"
  wrk.headers["Content-Type"] = multipart.content_type
end

function request()
  local body = bodies[next_body]
  next_body = next_body % #bodies + 1
  return wrk.format(nil, nil, nil, body)
end

function response(status, headers, body)
  if status ~= 200 or body:sub(1, 11) ~= "SUCCESS=YES" then refused = refused + 1 end
end

function done(summary, latency, requests)
  local total = 0
  for _, thread in ipairs(threads) do total = total + thread:get("refused") end
  io.write(string.format("refused: %d\n", total))
end
