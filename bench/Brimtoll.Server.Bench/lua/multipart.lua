-- Builds request bodies the way the game client does: one text/plain; encoding=utf-8 part per field.
local boundary = "brimtoll-bench-boundary"

local function body(fields)
  local parts = {}
  for _, field in ipairs(fields) do
    parts[#parts + 1] = "--" .. boundary .. "\r\nContent-Disposition: form-data; name=\"" .. field[1] ..
      "\"\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\n" .. field[2] .. "\r\n"
  end
  parts[#parts + 1] = "--" .. boundary .. "--\r\n"
  return table.concat(parts)
end

return { body = body, content_type = "multipart/form-data; boundary=" .. boundary }
