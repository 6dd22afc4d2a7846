-- Shared by the scripts that spread requests over many players: each thread takes its own
-- slice of BENCH_PLAYERS, sends one body per player in turn, and counts answers that are
-- not SUCCESS=YES (there must be none).
local rotation = {}

local threads = {}
local counter = 0
local bodies = {}
local next_body = 1
refused = 0 -- global: done() reads it from each thread

function rotation.setup_threads()
  function setup(thread)
    thread:set("index", counter)
    counter = counter + 1
    threads[#threads + 1] = thread
  end
end

function rotation.load(make_body)
  local all = {}
  for line in io.lines(os.getenv("BENCH_PLAYERS")) do all[#all + 1] = line end
  local count = tonumber(os.getenv("BENCH_THREADS"))
  for i = index + 1, #all, count do
    bodies[#bodies + 1] = make_body(all[i], i)
  end
end

function rotation.request()
  local body = bodies[next_body]
  next_body = next_body % #bodies + 1
  return wrk.format(nil, nil, nil, body)
end

function rotation.response(status, headers, body)
  if status ~= 200 or body:sub(1, 11) ~= "SUCCESS=YES" then refused = refused + 1 end
end

function rotation.done(summary, latency, requests)
  local total = 0
  for _, thread in ipairs(threads) do total = total + thread:get("refused") end
  io.write(string.format("refused: %d\n", total))
end

return rotation
