using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Running a module's chunk again in a running state, so that an edited script takes effect
/// without a restart. The module's table keeps its identity (whoever holds it sees the new
/// functions), each new function shares the old one's upvalues where the names match (a
/// module-level <c>local</c> keeps its running value), and the module may move the rest of its
/// state in its hook <c>M.__reload(fresh)</c>, called on the kept table with the table the new
/// chunk returned. Global functions the chunk defines again get the same upvalue treatment.
/// </summary>
public sealed partial class LuaHost
{
    private int _reloadRef;

    /// <summary>Raised after a chunk ran again (<see cref="ReloadModule"/>) with its chunk name ("@Game/Hud").</summary>
    public event Action<string>? ChunkReloaded;

    // The debug functions are taken when the state is made: a restricted library for the game may
    // take the debug table away from the scripts, but not from the host.
    private const string ReloadSource = """
        local getupvalue, setupvalue, upvaluejoin = debug.getupvalue, debug.setupvalue, debug.upvaluejoin
        local pairs, type, rawget, rawset, rawequal, next = pairs, type, rawget, rawset, rawequal, next
        local loaded, G = package.loaded, _G

        -- Upvalue cells by name, from the functions reachable from a module's table (and its own
        -- tables) and the local functions those reach.
        local function cellsOf(value, cells, seen, depth)
          if seen[value] or depth > 8 then return end
          seen[value] = true
          if type(value) == 'table' then
            for _, v in next, value do
              if type(v) == 'function' or type(v) == 'table' then cellsOf(v, cells, seen, depth + 1) end
            end
          elseif type(value) == 'function' then
            local i = 1
            while true do
              local name, v = getupvalue(value, i)
              if name == nil then break end
              if name ~= '_ENV' and cells[name] == nil then cells[name] = { value, i, v } end
              if type(v) == 'function' then cellsOf(v, cells, seen, depth + 1) end
              i = i + 1
            end
          end
        end

        -- New functions share the old cells where names match; a function value stays new (it is code).
        -- An upvalue holding one of the new chunk's tables that was folded into a kept one gets the kept one.
        local function join(value, cells, seen, depth, kept)
          if seen[value] or depth > 8 then return end
          seen[value] = true
          if type(value) == 'table' then
            for _, v in next, value do
              if type(v) == 'function' or type(v) == 'table' then join(v, cells, seen, depth + 1, kept) end
            end
          elseif type(value) == 'function' then
            local i = 1
            while true do
              local name, v = getupvalue(value, i)
              if name == nil then break end
              if type(v) == 'function' then
                join(v, cells, seen, depth + 1, kept)
              elseif kept[v] ~= nil then
                setupvalue(value, i, kept[v])
              elseif name ~= '_ENV' then
                local cell = cells[name]
                if cell ~= nil and type(cell[3]) ~= 'function' then upvaluejoin(value, i, cell[1], cell[2]) end
              end
              i = i + 1
            end
          end
        end

        local function merge(old, new, seen)
          if seen[new] then return end
          seen[new] = old
          for k, v in next, new do
            local ov = rawget(old, k)
            if type(v) == 'function' then
              rawset(old, k, v)
            elseif type(v) == 'table' and type(ov) == 'table' then
              if not rawequal(ov, v) then merge(ov, v, seen) end
            elseif ov == nil then
              rawset(old, k, v)
            end
          end
        end

        return function(chunk, name)
          local old = loaded[name]
          local globals = {}
          for k, v in next, G do
            if type(v) == 'function' then globals[k] = v end
          end
          local fresh = chunk(name, ':reload')
          local cells, seen = {}, {}
          if type(old) == 'table' then cellsOf(old, cells, seen, 0) end
          for k, f in pairs(globals) do
            local now = rawget(G, k)
            if type(now) == 'function' and not rawequal(now, f) then cellsOf(f, cells, seen, 0) end
          end
          local kept, done = {}, {}
          local folded = type(old) == 'table' and type(fresh) == 'table' and not rawequal(old, fresh)
          if folded then merge(old, fresh, kept) end
          if type(fresh) == 'table' then join(fresh, cells, done, 0, kept) end
          for k, f in pairs(globals) do
            local now = rawget(G, k)
            if type(now) == 'function' and not rawequal(now, f) then join(now, cells, done, 0, kept) end
          end
          if folded then
            local hook = rawget(fresh, '__reload')
            if type(hook) == 'function' then hook(fresh) end
          elseif fresh ~= nil then
            loaded[name] = fresh
          elseif old == nil then
            loaded[name] = true
          end
        end
        """;

    private void InstallReload()
    {
        var l = _state;
        if (l.LoadString(ReloadSource, "=reload") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        l.Call(0, 1);
        _reloadRef = l.Ref(LuaRegistry.Index);
    }

    /// <summary>Whether <c>require</c> has loaded the module <paramref name="name"/> in this state.</summary>
    public bool IsModuleLoaded(string name)
    {
        var l = State;
        int top = l.GetTop();
        l.GetField(LuaRegistry.Index, "_LOADED");
        bool found = l.Type(-1) == LuaType.Table && l.GetField(-1, name) != LuaType.Nil;
        l.SetTop(top);
        return found;
    }

    /// <summary>
    /// Runs the module <paramref name="name"/> again from <paramref name="chunk"/> (source text, as every chunk),
    /// with the chunk name <c>require</c> gave it ("@" + name), and folds the result into the loaded
    /// module. A chunk that does not compile or fails while running throws a <see cref="LuaException"/>
    /// (chunk:line and message) and leaves the module as it was, unless the chunk had changed globals before failing.
    /// </summary>
    public void ReloadModule(string name, byte[] chunk)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(chunk);
        var l = State;
        int top = l.GetTop();
        PushHandler();
        l.RawGetInteger(LuaRegistry.Index, _reloadRef);
        var chunkName = "@" + name;
        if (l.LoadBuffer(chunk, chunkName, ChunkMode) != LuaStatus.OK)
        {
            var ex = LuaException.FromStack(l, LuaStatus.ErrSyntax);
            l.SetTop(top);
            throw ex;
        }
        l.PushString(name);
        ProtectedCall(2, 0, top + 1, top);
        l.SetTop(top);
        ChunkReloaded?.Invoke(chunkName);
    }
}
