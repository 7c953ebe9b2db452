namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Every change to a room is one Lua script, so Redis runs them one at a time: two processes never both take
/// the last seat, and whatever a room's members must hear is published inside the same script, in the order
/// the changes happened. Each process hears its players on one channel; every message on it is numbered per
/// process so that a lost one is noticed (scripts count under source "s"; a server publishing calls itself
/// counts its own per receiving server).
/// </summary>
/// <remarks>
/// Layout under a lobby stem L: <c>L:open</c> joinable rooms by creation order, <c>L:cursor</c> the serial
/// join's place, <c>L:n</c> rooms in the lobby, <c>L:r:NAME</c> the room (info, max, open, vis, next, master,
/// order, bufn, bufb, p:KEY for listed properties), <c>L:m:NAME</c> actor to "process connection",
/// <c>L:b:NAME</c> buffered calls ("actor|bytes|message"). Per process P: <c>qv:alive:P</c> (expires),
/// <c>qv:pm:P</c> its players' seats, <c>qv:seq:P</c> the number of the last message sent to it.
/// </remarks>
internal static class RoomScripts
{
    private const string Common = """
        local function ns(s) s = tostring(s) return #s .. ':' .. s end
        local function send(proc, conn, kind, ...)
          local seq = redis.call('INCR', 'qv:seq:' .. proc)
          local parts = { ns('s'), ns(seq), ns(conn), ns(kind) }
          local extra = { ... }
          for i = 1, #extra do parts[#parts + 1] = ns(extra[i]) end
          redis.call('PUBLISH', 'qv:ch:' .. proc, table.concat(parts))
        end
        local function split(member)
          local s = string.find(member, ' ', 1, true)
          return string.sub(member, 1, s - 1), string.sub(member, s + 1)
        end
        local function seat(proc, conn)
          local value = redis.call('HGET', 'qv:pm:' .. proc, conn)
          if not value then return nil end
          local a = string.find(value, '|', 1, true)
          local b = string.find(value, '|', a + 1, true)
          local len = tonumber(string.sub(value, a + 1, b - 1))
          return string.sub(value, b + 1, b + len), string.sub(value, b + len + 1), string.sub(value, 1, a - 1)
        end
        local function payload(entry)
          local a = string.find(entry, '|', 1, true)
          local b = string.find(entry, '|', a + 1, true)
          return string.sub(entry, 1, a - 1), tonumber(string.sub(entry, a + 1, b - 1)), string.sub(entry, b + 1)
        end
        local function refresh(L, name)
          local r = L .. ':r:' .. name
          local max = tonumber(redis.call('HGET', r, 'max'))
          local n = redis.call('HLEN', L .. ':m:' .. name)
          if max and redis.call('HGET', r, 'open') == '1' and redis.call('HGET', r, 'vis') == '1' and n > 0 and n < max then
            redis.call('ZADD', L .. ':open', tonumber(redis.call('HGET', r, 'order')), name)
          else
            redis.call('ZREM', L .. ':open', name)
          end
        end
        local function enter(L, name, proc, conn)
          local r = L .. ':r:' .. name
          local m = L .. ':m:' .. name
          local actor = redis.call('HINCRBY', r, 'next', 1)
          local others = redis.call('HGETALL', m)
          local players = {}
          local seats = {}
          for i = 1, #others, 2 do
            local p, c = split(others[i + 1])
            send(p, c, 'E', actor, proc .. ' ' .. conn)
            players[#players + 1] = tonumber(others[i])
            seats[#seats + 1] = ns(others[i]) .. ns(others[i + 1])
          end
          seats[#seats + 1] = ns(actor) .. ns(proc .. ' ' .. conn)
          if #others == 0 then redis.call('HSET', r, 'master', actor) end
          redis.call('HSET', m, actor, proc .. ' ' .. conn)
          redis.call('HSET', 'qv:pm:' .. proc, conn, actor .. '|' .. #L .. '|' .. L .. name)
          players[#players + 1] = actor
          table.sort(players)
          local fields = { actor, redis.call('HGET', r, 'open'), redis.call('HGET', r, 'master'), table.concat(players, ','), redis.call('HGET', r, 'info') }
          local parts = {}
          for _, entry in ipairs(redis.call('LRANGE', L .. ':b:' .. name, 0, -1)) do
            local _, _, message = payload(entry)
            parts[#parts + 1] = message
          end
          -- The buffered calls, each already "actor" then "message" in the field form, follow the room.
          fields[#fields + 1] = table.concat(parts)
          -- Where every member is heard, so that this server can send them calls itself.
          fields[#fields + 1] = table.concat(seats)
          send(proc, conn, 'J', unpack(fields))
          refresh(L, name)
          return { actor, name }
        end
        local function leave(L, name, actor, proc, conn, tell)
          local r = L .. ':r:' .. name
          local m = L .. ':m:' .. name
          local b = L .. ':b:' .. name
          if redis.call('HGET', m, actor) ~= proc .. ' ' .. conn then return 0 end
          redis.call('HDEL', m, actor)
          redis.call('HDEL', 'qv:pm:' .. proc, conn)
          local kept = {}
          local bytes = 0
          local buffered = redis.call('LRANGE', b, 0, -1)
          for _, entry in ipairs(buffered) do
            local from, size = payload(entry)
            if from ~= tostring(actor) then
              kept[#kept + 1] = entry
              bytes = bytes + size
            end
          end
          if #kept ~= #buffered then
            redis.call('DEL', b)
            for _, entry in ipairs(kept) do redis.call('RPUSH', b, entry) end
            redis.call('HSET', r, 'bufn', #kept, 'bufb', bytes)
          end
          if tell == '1' then send(proc, conn, 'X') end
          local rest = redis.call('HGETALL', m)
          if #rest == 0 then
            redis.call('DEL', r, m, b)
            redis.call('ZREM', L .. ':open', name)
            if redis.call('DECR', L .. ':n') <= 0 then redis.call('DEL', L .. ':n', L .. ':cursor') end
            return 1
          end
          local master = nil
          if redis.call('HGET', r, 'master') == tostring(actor) then
            for i = 1, #rest, 2 do
              local a = tonumber(rest[i])
              if not master or a < master then master = a end
            end
            redis.call('HSET', r, 'master', master)
          end
          for i = 1, #rest, 2 do
            local p, c = split(rest[i + 1])
            send(p, c, 'L', actor)
            if master then send(p, c, 'C', master) end
          end
          refresh(L, name)
          return 1
        end
        local function fits(L, name, max, want)
          local r = L .. ':r:' .. name
          if max ~= 0 and tonumber(redis.call('HGET', r, 'max')) ~= max then return false end
          for i = 1, #want, 2 do
            if redis.call('HGET', r, 'p:' .. want[i]) ~= want[i + 1] then return false end
          end
          return true
        end
        local function pick(L, mode, max, rnd, want)
          local open = redis.call('ZRANGE', L .. ':open', 0, -1, 'WITHSCORES')
          if mode == 1 then
            local cursor = tonumber(redis.call('GET', L .. ':cursor') or '-1')
            local first = nil
            for i = 1, #open, 2 do
              if fits(L, open[i], max, want) then
                if tonumber(open[i + 1]) > cursor then
                  redis.call('SET', L .. ':cursor', open[i + 1])
                  return open[i]
                end
                first = first or i
              end
            end
            if first then
              redis.call('SET', L .. ':cursor', open[first + 1])
              return open[first]
            end
            return nil
          elseif mode == 2 then
            local fitting = {}
            for i = 1, #open, 2 do
              if fits(L, open[i], max, want) then fitting[#fitting + 1] = open[i] end
            end
            if #fitting == 0 then return nil end
            return fitting[(rnd % #fitting) + 1]
          end
          for i = 1, #open, 2 do
            if fits(L, open[i], max, want) then return open[i] end
          end
          return nil
        end
        local function create(L, name, proc, conn, info, max, open, vis, listed)
          local r = L .. ':r:' .. name
          if redis.call('EXISTS', r) == 1 then
            send(proc, conn, 'T')
            return 0
          end
          redis.call('HSET', r, 'info', info, 'max', max, 'open', open, 'vis', vis, 'next', 0, 'master', 0,
            'order', redis.call('INCR', 'qv:order'), 'bufn', 0, 'bufb', 0)
          for i = 1, #listed, 2 do redis.call('HSET', r, 'p:' .. listed[i], listed[i + 1]) end
          redis.call('INCR', L .. ':n')
          return enter(L, name, proc, conn)
        end
        local function rest(from)
          local out = {}
          for i = from, #ARGV do out[#out + 1] = ARGV[i] end
          return out
        end

        """;

    /// <summary>ARGV: lobby, process, connection, mode, size, random number, then wanted key/value pairs;
    /// with <c>create</c> set also name, info, size, open, visible, then listed key/value pairs after a count.</summary>
    public const string Join = Common + """
        local L, proc, conn = ARGV[1], ARGV[2], ARGV[3]
        if seat(proc, conn) then
          send(proc, conn, 'R', 'AlreadyInRoom')
          return 0
        end
        local mode, max, rnd, count = tonumber(ARGV[4]), tonumber(ARGV[5]), tonumber(ARGV[6]), tonumber(ARGV[7])
        local want = {}
        for i = 8, 7 + count * 2 do want[#want + 1] = ARGV[i] end
        local name = pick(L, mode, max, rnd, want)
        if name then return enter(L, name, proc, conn) end
        send(proc, conn, 'F')
        local at = 8 + count * 2
        if ARGV[at] ~= '1' then return 0 end
        return create(L, ARGV[at + 1], proc, conn, ARGV[at + 2], ARGV[at + 3], ARGV[at + 4], ARGV[at + 5], rest(at + 6))
        """;

    /// <summary>ARGV: lobby, process, connection, name, info, size, open, visible, then listed key/value pairs.</summary>
    public const string Create = Common + """
        if seat(ARGV[2], ARGV[3]) then
          send(ARGV[2], ARGV[3], 'R', 'AlreadyInRoom')
          return 0
        end
        return create(ARGV[1], ARGV[4], ARGV[2], ARGV[3], ARGV[5], ARGV[6], ARGV[7], ARGV[8], rest(9))
        """;

    /// <summary>ARGV as <see cref="Create"/>; the room, when made here, is never visible. An existing room of that name
    /// is joined when it is open, has a free seat and is of the size asked, else the name counts as taken.</summary>
    public const string JoinNamed = Common + """
        local L, proc, conn, name = ARGV[1], ARGV[2], ARGV[3], ARGV[4]
        if seat(proc, conn) then
          send(proc, conn, 'R', 'AlreadyInRoom')
          return 0
        end
        local r = L .. ':r:' .. name
        if redis.call('EXISTS', r) == 0 then
          return create(L, name, proc, conn, ARGV[5], ARGV[6], ARGV[7], '0', rest(9))
        end
        local max = tonumber(redis.call('HGET', r, 'max'))
        local n = redis.call('HLEN', L .. ':m:' .. name)
        if redis.call('HGET', r, 'open') == '1' and max == tonumber(ARGV[6]) and n > 0 and n < max then
          return enter(L, name, proc, conn)
        end
        send(proc, conn, 'T')
        return 0
        """;

    /// <summary>ARGV: process, connection, tell the leaver (1/0). Outside a room the leaver (if told) hears NotInRoom.</summary>
    public const string Leave = Common + """
        local L, name, actor = seat(ARGV[1], ARGV[2])
        if not L then
          if ARGV[3] == '1' then send(ARGV[1], ARGV[2], 'R', 'NotInRoom') end
          return 0
        end
        return leave(L, name, actor, ARGV[1], ARGV[2], ARGV[3])
        """;

    /// <summary>ARGV: process, connection, open (1/0).</summary>
    public const string SetOpen = Common + """
        local L, name = seat(ARGV[1], ARGV[2])
        if not L then
          send(ARGV[1], ARGV[2], 'R', 'NotInRoom')
          return 0
        end
        redis.call('HSET', L .. ':r:' .. name, 'open', ARGV[3])
        refresh(L, name)
        return 1
        """;

    /// <summary>One message's calls. ARGV: process, connection, most buffered calls, most buffered bytes, then per
    /// call either "c", buffered (1/0), bytes, the call, or "r", the code it was refused with here. The first
    /// refusal goes back to the sender as one error, after the calls.</summary>
    public const string Calls = Common + """
        local proc, conn = ARGV[1], ARGV[2]
        local maxn, maxb = tonumber(ARGV[3]), tonumber(ARGV[4])
        local L, name, actor = seat(proc, conn)
        local r, b, members
        if L then
          r = L .. ':r:' .. name
          b = L .. ':b:' .. name
          members = redis.call('HGETALL', L .. ':m:' .. name)
        end
        local first = nil
        local relayed = {}
        local i = 5
        while i <= #ARGV do
          if ARGV[i] == 'r' then
            first = first or ARGV[i + 1]
            i = i + 2
          else
            local buffered, size, call = ARGV[i + 1], tonumber(ARGV[i + 2]), ARGV[i + 3]
            i = i + 4
            local refused = nil
            if not L then
              refused = 'NotInRoom'
            elseif buffered == '1' then
              local n = tonumber(redis.call('HGET', r, 'bufn'))
              local bytes = tonumber(redis.call('HGET', r, 'bufb'))
              if n >= maxn or bytes + size > maxb then
                refused = 'BufferFull'
              else
                redis.call('RPUSH', b, actor .. '|' .. size .. '|' .. ns(actor) .. ns(call))
                redis.call('HSET', r, 'bufn', n + 1, 'bufb', bytes + size)
              end
            end
            if refused then
              first = first or refused
            else
              relayed[#relayed + 1] = ns(actor) .. ns(call)
            end
          end
        end
        -- One message per member for all the calls: a publish costs Redis more than its bytes do.
        if #relayed > 0 then
          local all = table.concat(relayed)
          for j = 1, #members, 2 do
            if members[j] ~= actor then
              local p, c = split(members[j + 1])
              send(p, c, 'B', all)
            end
          end
        end
        if first then send(proc, conn, 'R', first) end
        return 0
        """;

    /// <summary>ARGV: process, expiry in milliseconds. Marks the process alive.</summary>
    public const string Beat = """
        redis.call('SET', 'qv:alive:' .. ARGV[1], '1', 'PX', ARGV[2])
        redis.call('SADD', 'qv:procs', ARGV[1])
        redis.call('PERSIST', 'qv:seq:' .. ARGV[1])
        return 1
        """;

    /// <summary>Takes every player of a process whose heartbeat expired out of its room; the others see them
    /// leave. A process that was only late hears 'K' for each of its players. Returns the processes reaped.</summary>
    public const string Reap = Common + """
        local reaped = 0
        for _, proc in ipairs(redis.call('SMEMBERS', 'qv:procs')) do
          if redis.call('EXISTS', 'qv:alive:' .. proc) == 0 then
            local seats = redis.call('HGETALL', 'qv:pm:' .. proc)
            for i = 1, #seats, 2 do
              local conn, seat = seats[i], seats[i + 1]
              local a = string.find(seat, '|', 1, true)
              local b = string.find(seat, '|', a + 1, true)
              local len = tonumber(string.sub(seat, a + 1, b - 1))
              local L = string.sub(seat, b + 1, b + len)
              leave(L, string.sub(seat, b + len + 1), string.sub(seat, 1, a - 1), proc, conn, '0')
              send(proc, conn, 'K')
            end
            redis.call('DEL', 'qv:pm:' .. proc)
            redis.call('PEXPIRE', 'qv:seq:' .. proc, 600000)
            redis.call('SREM', 'qv:procs', proc)
            reaped = reaped + 1
          end
        end
        return reaped
        """;
}
