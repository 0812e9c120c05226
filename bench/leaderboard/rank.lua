-- A random user's own entry and rank.
package.path = package.path .. ";" .. os.getenv("BV_SCRIPTS") .. "/?.lua"
local c = require("common")
setup = c.setup
init = c.init
request = function()
  return wrk.format("GET", c.base .. "factors/1/users?userId=u" .. math.random(1, c.users) .. "&transactionid=1&ispast=false")
end
