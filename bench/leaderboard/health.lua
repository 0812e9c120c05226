-- The server's own trivial answer: the HTTP ceiling every read is measured against.
request = function()
  return wrk.format("GET", "/health")
end
