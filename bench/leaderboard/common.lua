-- Shared by the request scripts: the app key from BV_KEY, the board size from BV_USERS, and a random
-- generator seeded per wrk thread so the threads do not send the same sequence.
local M = {}
M.key = os.getenv("BV_KEY")
M.users = tonumber(os.getenv("BV_USERS") or "1000000")
M.base = "/leaderboard/v2.0/appkeys/" .. M.key .. "/"
local counter = 1
function M.setup(thread)
  thread:set("thread_id", counter)
  counter = counter + 1
end
function M.init()
  math.randomseed(os.time() * 1000 + (thread_id or 0))
end
return M
