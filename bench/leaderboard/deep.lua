-- A page of 100 half way down the board.
package.path = package.path .. ";" .. os.getenv("BV_SCRIPTS") .. "/?.lua"
local c = require("common")
setup = c.setup
init = c.init
request = function()
  return wrk.format("GET", c.base .. "/factors/1/users?transactionid=1&ispast=false&start=500001&size=100")
end
