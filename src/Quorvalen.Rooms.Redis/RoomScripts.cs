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
/// A refereed room (ref and over in <c>L:r:NAME</c>) also has <c>L:s:NAME</c> seat to "actor|token hash|flag"
/// (flag p: the referee has not greeted it yet, so it hears nothing), seats outliving their connections;
/// <c>L:g:NAME</c> the referee's state (st) and its version (v); <c>L:e:NAME</c> events only a script saw
/// ("kind|seat|time": a connection lost, a leave); <c>qv:tok:HASH</c> the seat a resume token takes back;
/// <c>qv:verdict:HASH</c> (expires) what a finished match's seat was told last; and <c>qv:due</c> the rooms by
/// their next deadline ("length of lobby|lobby and name").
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
        local function refereed(L, name) return redis.call('HGET', L .. ':r:' .. name, 'ref') == '1' end
        local function refresh(L, name)
          local r = L .. ':r:' .. name
          local max = tonumber(redis.call('HGET', r, 'max'))
          local n = redis.call('HLEN', L .. ':m:' .. name)
          if refereed(L, name) then n = redis.call('HLEN', L .. ':s:' .. name) end
          if max and redis.call('HGET', r, 'open') == '1' and redis.call('HGET', r, 'vis') == '1' and redis.call('HGET', r, 'over') ~= '1' and n > 0 and n < max then
            redis.call('ZADD', L .. ':open', tonumber(redis.call('HGET', r, 'order')), name)
          else
            redis.call('ZREM', L .. ':open', name)
          end
        end
        local function roomkey(L, name) return #L .. '|' .. L .. name end
        local function seatrec(L, name, seat)
          local v = redis.call('HGET', L .. ':s:' .. name, seat)
          if not v then return nil end
          local a = string.find(v, '|', 1, true)
          local b = string.find(v, '|', a + 1, true)
          return string.sub(v, 1, a - 1), string.sub(v, a + 1, b - 1), string.sub(v, b + 1)
        end
        local function seatof(L, name, actor)
          local all = redis.call('HGETALL', L .. ':s:' .. name)
          for i = 1, #all, 2 do
            local a = string.find(all[i + 1], '|', 1, true)
            if string.sub(all[i + 1], 1, a - 1) == tostring(actor) then return all[i] end
          end
          return nil
        end
        local function seatactors(L, name)
          local all = redis.call('HGETALL', L .. ':s:' .. name)
          local actors = {}
          for i = 1, #all, 2 do
            local a = string.find(all[i + 1], '|', 1, true)
            actors[#actors + 1] = tonumber(string.sub(all[i + 1], 1, a - 1))
          end
          return actors
        end
        local function post(L, name, kind, seat, time)
          redis.call('RPUSH', L .. ':e:' .. name, kind .. '|' .. seat .. '|' .. time)
          redis.call('ZADD', 'qv:due', 0, roomkey(L, name))
        end
        local function readroom(L, name)
          local g = L .. ':g:' .. name
          local out = { redis.call('HGET', g, 'v'), redis.call('HGET', g, 'st') }
          local events = redis.call('LRANGE', L .. ':e:' .. name, 0, -1)
          out[#out + 1] = #events
          for _, e in ipairs(events) do out[#out + 1] = e end
          local all = redis.call('HGETALL', L .. ':s:' .. name)
          local pending = {}
          for i = 1, #all, 2 do
            if string.sub(all[i + 1], -2) == '|p' then pending[#pending + 1] = all[i] end
          end
          out[#out + 1] = #pending
          for _, seat in ipairs(pending) do out[#out + 1] = seat end
          return out
        end
        local function joinfields(L, name, actor, seat, greet)
          local r = L .. ':r:' .. name
          local m = L .. ':m:' .. name
          local members = redis.call('HGETALL', m)
          local players = {}
          local seats = {}
          for i = 1, #members, 2 do
            if members[i] ~= tostring(actor) then
              players[#players + 1] = tonumber(members[i])
              seats[#seats + 1] = ns(members[i]) .. ns(members[i + 1])
            end
          end
          seats[#seats + 1] = ns(actor) .. ns(redis.call('HGET', m, actor))
          players[#players + 1] = tonumber(actor)
          if seat then players = seatactors(L, name) end
          table.sort(players)
          local fields = { actor, redis.call('HGET', r, 'open'), redis.call('HGET', r, 'master'), table.concat(players, ','), redis.call('HGET', r, 'info') }
          local parts = {}
          for _, entry in ipairs(redis.call('LRANGE', L .. ':b:' .. name, 0, -1)) do
            local _, _, message = payload(entry)
            parts[#parts + 1] = message
          end
          fields[#fields + 1] = table.concat(parts)
          fields[#fields + 1] = table.concat(seats)
          if seat then
            fields[#fields + 1] = seat
            fields[#fields + 1] = greet
          end
          return fields
        end
        local function enter(L, name, proc, conn, tok)
          local r = L .. ':r:' .. name
          local m = L .. ':m:' .. name
          local actor = redis.call('HINCRBY', r, 'next', 1)
          local others = redis.call('HGETALL', m)
          for i = 1, #others, 2 do
            local p, c = split(others[i + 1])
            send(p, c, 'E', actor, proc .. ' ' .. conn)
          end
          if #others == 0 and (not refereed(L, name) or redis.call('HLEN', L .. ':s:' .. name) == 0) then redis.call('HSET', r, 'master', actor) end
          redis.call('HSET', m, actor, proc .. ' ' .. conn)
          redis.call('HSET', 'qv:pm:' .. proc, conn, actor .. '|' .. #L .. '|' .. L .. name)
          local seat = nil
          if refereed(L, name) then
            -- A seat of its own, held past lost connections; the referee greets it before it hears anything else.
            local s = L .. ':s:' .. name
            local max = tonumber(redis.call('HGET', r, 'max'))
            for i = 0, max - 1 do
              if not seat and redis.call('HEXISTS', s, i) == 0 then seat = i end
            end
            redis.call('HSET', s, seat, actor .. '|' .. tok .. '|p')
            redis.call('HSET', 'qv:tok:' .. tok, 'l', L, 'n', name, 's', seat)
            if redis.call('HLEN', s) >= max then redis.call('HSET', r, 'open', 0) end
          end
          send(proc, conn, 'J', unpack(joinfields(L, name, actor, seat, 's')))
          refresh(L, name)
          return { actor, name }
        end
        local function gone(L, name)
          redis.call('DEL', L .. ':r:' .. name, L .. ':m:' .. name, L .. ':b:' .. name, L .. ':g:' .. name, L .. ':s:' .. name, L .. ':e:' .. name)
          redis.call('ZREM', L .. ':open', name)
          redis.call('ZREM', 'qv:due', roomkey(L, name))
          if redis.call('DECR', L .. ':n') <= 0 then redis.call('DEL', L .. ':n', L .. ':cursor') end
        end
        local function vacated(L, name, actor)
          local r = L .. ':r:' .. name
          local rest = redis.call('HGETALL', L .. ':m:' .. name)
          local held = seatactors(L, name)
          if #rest == 0 and #held == 0 then
            gone(L, name)
            return 1
          end
          local master = nil
          if redis.call('HGET', r, 'master') == tostring(actor) then
            for i = 1, #rest, 2 do
              local a = tonumber(rest[i])
              if not master or a < master then master = a end
            end
            for _, a in ipairs(held) do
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
          return vacated(L, name, actor)
        end
        local function freeseat(L, name, seat, tell)
          local actor, hash = seatrec(L, name, seat)
          if not actor then return end
          if hash ~= '' then redis.call('DEL', 'qv:tok:' .. hash) end
          redis.call('HDEL', L .. ':s:' .. name, seat)
          local where = redis.call('HGET', L .. ':m:' .. name, actor)
          if where then
            local p, c = split(where)
            leave(L, name, actor, p, c, tell)
          else
            vacated(L, name, actor)
          end
        end
        local function detach(L, name, actor, proc, conn, time, kind)
          local m = L .. ':m:' .. name
          if redis.call('HGET', m, actor) ~= proc .. ' ' .. conn then return 0 end
          if redis.call('HGET', L .. ':r:' .. name, 'over') == '1' then
            -- The match is over: nothing holds the seat any more.
            local seat = seatof(L, name, actor)
            if seat then redis.call('HDEL', L .. ':s:' .. name, seat) end
            return leave(L, name, actor, proc, conn, '0')
          end
          redis.call('HDEL', m, actor)
          redis.call('HDEL', 'qv:pm:' .. proc, conn)
          local seat = seatof(L, name, actor)
          if seat then post(L, name, kind, seat, time) end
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
        local function create(L, name, proc, conn, info, max, open, vis, listed, tok, init)
          local r = L .. ':r:' .. name
          if redis.call('EXISTS', r) == 1 then
            send(proc, conn, 'T')
            return 0
          end
          redis.call('HSET', r, 'info', info, 'max', max, 'open', open, 'vis', vis, 'next', 0, 'master', 0,
            'order', redis.call('INCR', 'qv:order'), 'bufn', 0, 'bufb', 0)
          for i = 1, #listed, 2 do redis.call('HSET', r, 'p:' .. listed[i], listed[i + 1]) end
          if init ~= '' then
            redis.call('HSET', r, 'ref', 1)
            redis.call('HSET', L .. ':g:' .. name, 'st', init, 'v', 1)
          end
          redis.call('INCR', L .. ':n')
          return enter(L, name, proc, conn, tok)
        end
        local function rest(from)
          local out = {}
          for i = from, #ARGV do out[#out + 1] = ARGV[i] end
          return out
        end

        """;

    /// <summary>ARGV: lobby, process, connection, resume token hash and the referee's first state (both empty
    /// for plain rooms), mode, size, random number, then wanted key/value pairs after a count; with <c>create</c>
    /// set also name, info, size, open, visible, then listed key/value pairs.</summary>
    public const string Join = Common + """
        local L, proc, conn, tok, init = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5]
        if seat(proc, conn) then
          send(proc, conn, 'R', 'AlreadyInRoom')
          return 0
        end
        local mode, max, rnd, count = tonumber(ARGV[6]), tonumber(ARGV[7]), tonumber(ARGV[8]), tonumber(ARGV[9])
        local want = {}
        for i = 10, 9 + count * 2 do want[#want + 1] = ARGV[i] end
        local name = pick(L, mode, max, rnd, want)
        if name then return enter(L, name, proc, conn, tok) end
        send(proc, conn, 'F')
        local at = 10 + count * 2
        if ARGV[at] ~= '1' then return 0 end
        return create(L, ARGV[at + 1], proc, conn, ARGV[at + 2], ARGV[at + 3], ARGV[at + 4], ARGV[at + 5], rest(at + 6), tok, init)
        """;

    /// <summary>ARGV: lobby, process, connection, resume token hash and the referee's first state (both empty
    /// for plain rooms), name, info, size, open, visible, then listed key/value pairs.</summary>
    public const string Create = Common + """
        if seat(ARGV[2], ARGV[3]) then
          send(ARGV[2], ARGV[3], 'R', 'AlreadyInRoom')
          return 0
        end
        return create(ARGV[1], ARGV[6], ARGV[2], ARGV[3], ARGV[7], ARGV[8], ARGV[9], ARGV[10], rest(11), ARGV[4], ARGV[5])
        """;

    /// <summary>ARGV as <see cref="Create"/>; the room, when made here, is never visible (refereed as any room of its
    /// version is). An existing room of that name
    /// is joined when it is open, has a free seat and is of the size asked, else the name counts as taken.</summary>
    public const string JoinNamed = Common + """
        local L, proc, conn, tok, init, name = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6]
        if seat(proc, conn) then
          send(proc, conn, 'R', 'AlreadyInRoom')
          return 0
        end
        local r = L .. ':r:' .. name
        if redis.call('EXISTS', r) == 0 then
          return create(L, name, proc, conn, ARGV[7], ARGV[8], ARGV[9], '0', rest(11), tok, init)
        end
        -- Joinable as a random join would find it, visibility aside: a held seat counts as taken.
        local max = tonumber(redis.call('HGET', r, 'max'))
        local n = redis.call('HLEN', L .. ':m:' .. name)
        if refereed(L, name) then n = redis.call('HLEN', L .. ':s:' .. name) end
        if redis.call('HGET', r, 'open') == '1' and redis.call('HGET', r, 'over') ~= '1' and max == tonumber(ARGV[8]) and n > 0 and n < max then
          return enter(L, name, proc, conn, tok)
        end
        send(proc, conn, 'T')
        return 0
        """;

    /// <summary>ARGV: process, connection, tell the leaver (1/0), when (ms, the service's clock). Outside a room the
    /// leaver (if told) hears NotInRoom. In a refereed room the seat stays held: the referee hears of a lost
    /// connection (or of a leave on purpose, the leaver out at once) through the room's event list.</summary>
    public const string Leave = Common + """
        local L, name, actor = seat(ARGV[1], ARGV[2])
        if not L then
          if ARGV[3] == '1' then send(ARGV[1], ARGV[2], 'R', 'NotInRoom') end
          return 0
        end
        if refereed(L, name) then
          local done = detach(L, name, actor, ARGV[1], ARGV[2], ARGV[4] or 0, ARGV[3] == '1' and 5 or 3)
          if ARGV[3] == '1' then send(ARGV[1], ARGV[2], 'X') end
          return done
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
        -- Nothing is relayed in a refereed room: its calls go to the referee, from a server that knows the seat.
        local barred = L and refereed(L, name)
        if barred then L = nil end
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
            if barred then
              refused = 'InvalidCall'
            elseif not L then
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

    /// <summary>A refereed room's state, for a step. ARGV: lobby, name. Returns {} when the room is gone (and no
    /// longer due), else {version, state, count of events waiting, the events ("kind|seat|time"), count of seats
    /// the referee has not greeted, those seats}.</summary>
    public const string RefereeLoad = Common + """
        local L, name = ARGV[1], ARGV[2]
        if not redis.call('HGET', L .. ':g:' .. name, 'v') then
          redis.call('ZREM', 'qv:due', roomkey(L, name))
          return {}
        end
        return readroom(L, name)
        """;

    /// <summary>
    /// One step of a refereed room, applied only to the version it was computed from with every event waiting
    /// taken: {0, then what <see cref="RefereeLoad"/> gives} when something came first, {-1} when the sender is no
    /// longer in its seat, {-2} when the room is gone, {-3} when the seat to take back no longer holds that token,
    /// else {1, new version}. ARGV: 1 lobby, 2 name, 3 version, 4 state, 5 deadline (-1 none), 6 events taken,
    /// 7 over (1/0), 8 verdict lifetime (ms), 9 seats the referee greets ("0,1" or ""), 10 process, 11 the
    /// sender's connection, 12 its actor (-1: no sender), 13 refusal for the sender ('' none), 14 seat taken back
    /// (-1 none), 15 its new token hash, 16 its old one, 17 count of messages, then seat and call per message,
    /// then count of seats freed (their players, if any, hear they left the room), then those seats.
    /// </summary>
    public const string RefereeCommit = Common + """
        local L, name = ARGV[1], ARGV[2]
        local r, m, g, s = L .. ':r:' .. name, L .. ':m:' .. name, L .. ':g:' .. name, L .. ':s:' .. name
        local v = redis.call('HGET', g, 'v')
        if not v then return { -2 } end
        if v ~= ARGV[3] or redis.call('LLEN', L .. ':e:' .. name) ~= tonumber(ARGV[6]) then return { 0, unpack(readroom(L, name)) } end
        local proc, conn = ARGV[10], ARGV[11]
        if ARGV[12] ~= '-1' and redis.call('HGET', m, ARGV[12]) ~= proc .. ' ' .. conn then return { -1 } end
        local back = ARGV[14]
        if back ~= '-1' then
          local _, hash = seatrec(L, name, back)
          if hash ~= ARGV[16] then return { -3 } end
        end
        redis.call('HSET', g, 'st', ARGV[4], 'v', tonumber(v) + 1)
        redis.call('DEL', L .. ':e:' .. name)
        if back ~= '-1' then
          local actor = seatrec(L, name, back)
          local old = redis.call('HGET', m, actor)
          if old and old ~= proc .. ' ' .. conn then
            local p, c = split(old)
            redis.call('HDEL', 'qv:pm:' .. p, c)
            send(p, c, 'Z')
          end
          redis.call('HSET', m, actor, proc .. ' ' .. conn)
          redis.call('HSET', 'qv:pm:' .. proc, conn, actor .. '|' .. #L .. '|' .. L .. name)
          redis.call('DEL', 'qv:tok:' .. ARGV[16])
          redis.call('HSET', s, back, actor .. '|' .. ARGV[15] .. '|')
          redis.call('HSET', 'qv:tok:' .. ARGV[15], 'l', L, 'n', name, 's', back)
          send(proc, conn, 'J', unpack(joinfields(L, name, actor, back, '')))
        end
        for greeted in string.gmatch(ARGV[9], '%d+') do
          local actor, hash = seatrec(L, name, greeted)
          if actor then redis.call('HSET', s, greeted, actor .. '|' .. hash .. '|') end
        end
        -- One message per seat for all it is told: a publish costs more than its bytes.
        local told, order = {}, {}
        local i = 18
        for _ = 1, tonumber(ARGV[17]) do
          local seat = ARGV[i]
          if not told[seat] then
            told[seat] = {}
            order[#order + 1] = seat
          end
          told[seat][#told[seat] + 1] = ns(0) .. ns(ARGV[i + 1])
          i = i + 2
        end
        for _, seat in ipairs(order) do
          local actor, _, flag = seatrec(L, name, seat)
          local where = actor and redis.call('HGET', m, actor)
          if where and flag ~= 'p' then
            local p, c = split(where)
            send(p, c, 'B', table.concat(told[seat]))
          end
        end
        if ARGV[13] ~= '' then send(proc, conn, 'R', ARGV[13]) end
        if ARGV[7] == '1' and redis.call('EXISTS', r) == 1 then
          -- Over: tokens now answer with what their seat was told last; seats nobody is in are freed.
          redis.call('HSET', r, 'over', 1, 'open', 0)
          local seats = redis.call('HGETALL', s)
          for k = 1, #seats, 2 do
            local seat = seats[k]
            local actor, hash = seatrec(L, name, seat)
            if hash ~= '' then
              redis.call('DEL', 'qv:tok:' .. hash)
              redis.call('SET', 'qv:verdict:' .. hash, told[seat] and table.concat(told[seat]) or '', 'PX', ARGV[8])
              redis.call('HSET', s, seat, actor .. '||')
            end
          end
          for k = 1, #seats, 2 do
            local actor = seatrec(L, name, seats[k])
            if actor and not redis.call('HGET', m, actor) then freeseat(L, name, seats[k], '0') end
          end
        end
        -- Freed after the verdicts are kept: a player who left learns how it ended when it comes back.
        for _ = 1, tonumber(ARGV[i]) do
          i = i + 1
          freeseat(L, name, ARGV[i], '1')
        end
        if redis.call('EXISTS', r) == 1 then
          local key = roomkey(L, name)
          if ARGV[5] ~= '-1' then
            redis.call('ZADD', 'qv:due', ARGV[5], key)
          else
            redis.call('ZREM', 'qv:due', key)
          end
          refresh(L, name)
        end
        return { 1, tonumber(v) + 1 }
        """;

    /// <summary>Refereed rooms whose deadline has come, each lent to the caller for a while (its score moved on)
    /// so that no other server takes it meanwhile; a server that dies holding one lets it fall due again.
    /// ARGV: now, lease (ms), most rooms. Returns the rooms as "length of lobby|lobby and name".</summary>
    public const string TakeDue = """
        local due = redis.call('ZRANGEBYSCORE', 'qv:due', '-inf', ARGV[1], 'LIMIT', 0, tonumber(ARGV[3]))
        for _, key in ipairs(due) do redis.call('ZADD', 'qv:due', tonumber(ARGV[1]) + tonumber(ARGV[2]), key) end
        return due
        """;

    /// <summary>Where a resume token leads. ARGV: token hash. {'V', what the seat was told last} for a finished
    /// match, {'S', lobby, name, seat} for a held seat, {'N'} for nothing.</summary>
    public const string ResumeFind = """
        local verdict = redis.call('GET', 'qv:verdict:' .. ARGV[1])
        if verdict then return { 'V', verdict } end
        local t = redis.call('HMGET', 'qv:tok:' .. ARGV[1], 'l', 'n', 's')
        if not t[1] then return { 'N' } end
        return { 'S', t[1], t[2], t[3] }
        """;

    /// <summary>Tells a refereed room's referee of something only a server knows. ARGV: lobby, name, kind, seat, time.</summary>
    public const string PostEvent = Common + """
        if redis.call('EXISTS', ARGV[1] .. ':g:' .. ARGV[2]) == 0 then return 0 end
        post(ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5])
        return 1
        """;

    /// <summary>ARGV: process, expiry in milliseconds. Marks the process alive.</summary>
    public const string Beat = """
        redis.call('SET', 'qv:alive:' .. ARGV[1], '1', 'PX', ARGV[2])
        redis.call('SADD', 'qv:procs', ARGV[1])
        redis.call('PERSIST', 'qv:seq:' .. ARGV[1])
        return 1
        """;

    /// <summary>Takes every player of a process whose heartbeat expired out of its room; the others see them
    /// leave (in a refereed room the seat is held and the referee told). A process that was only late hears 'K'
    /// for each of its players. ARGV: now (ms, the service's clock). Returns the processes reaped.</summary>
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
              local name, actor = string.sub(seat, b + len + 1), string.sub(seat, 1, a - 1)
              if refereed(L, name) then
                detach(L, name, actor, proc, conn, ARGV[1] or 0, 3)
              else
                leave(L, name, actor, proc, conn, '0')
              end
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
