-- Submit (keep best): a random one of the filled users sends a random value; about half beat the stored one.
package.path = package.path .. ";" .. os.getenv("BV_SCRIPTS") .. "/?.lua"
local c = require("common")
setup = c.setup
local transaction = 0
init = function() c.init() transaction = (thread_id or 0) * 100000000 end
request = function()
  transaction = transaction + 1
  local user = math.random(1, c.users)
  local body = string.format('{"extra":"kr|u%d","score":%d,"transactionId":%d}', user, math.random(0, 1999999), transaction)
  return wrk.format("POST", c.base .. "/factors/1/users/u" .. user .. "/score-with-extra", { ["Content-Type"] = "application/json" }, body)
end
