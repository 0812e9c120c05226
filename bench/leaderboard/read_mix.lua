-- A reader of the mixed run: a random user's own rank and the top-100 page, one after the other, as the
-- game's ranking panel asks for them.
package.path = package.path .. ";" .. os.getenv("BV_SCRIPTS") .. "/?.lua"
local c = require("common")
setup = c.setup
init = c.init
local turn = 0
request = function()
  turn = turn + 1
  if turn % 2 == 0 then
    return wrk.format("GET", c.base .. "factors/1/users?transactionid=1&ispast=false&start=1&size=100")
  end
  return wrk.format("GET", c.base .. "factors/1/users?userId=u" .. math.random(1, c.users) .. "&transactionid=1&ispast=false")
end
