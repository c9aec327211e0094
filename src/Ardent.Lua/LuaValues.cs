/*
 * Moves values across the Lua stack in both directions: numbers, strings, sequences, and the
 * vector and engine structs, which become Lua tables. Install must run first: it stores the
 * field-name strings and the metatables in the Lua registry, and the integer references kept here
 * are what the other methods use. The Push methods build a table and attach its metatable; the Try
 * methods read fields raw and report success, and the Check methods turn failure into a Lua error.
 * Push<T> and Read<T> choose among these by type, and the sequence methods apply them per element.
 * VectorOf goes the other way, recognising a struct by its metatable.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Animation;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Conversions between Lua values and C# values. Vectors and quaternions cross as Lua tables
/// with fields x, y, z, w and a shared metatable per type (operators are Lua code, so script
/// maths never leaves Lua); numbers, booleans and these structs cross without managed allocation.
/// </summary>
public sealed unsafe class LuaValues
{
    private readonly LuaHost _host;
    /// <summary>
    /// Registry references of the field-name strings. Pushing a key by integer reference spares
    /// Field from building a Lua string for each read.
    /// </summary>
    private int _kx, _ky, _kz, _kw, _kr, _kg, _kb, _ka, _kwidth, _kheight, _kcenter, _kextents, _korigin, _kdirection;
    /// <summary>
    /// Registry references of the metatables, 0 until Install has run. A metatable's identity is
    /// what tells a Vector4 from a Quaternion, whose fields have the same names.
    /// </summary>
    private int _mtVector2, _mtVector3, _mtVector4, _mtQuaternion, _mtColor, _mtRect, _mtBounds, _mtRay, _mtKeyframe;
    private int _kTime, _kValue, _kInTangent, _kOutTangent;

    internal LuaValues(LuaHost host) => _host = host;

    /// <summary>
    /// Lua source that takes the class table factory and returns nine metatables, in the order
    /// Install relies on. Constants are stored as functions that build a new table, so a script
    /// that changes one result does not change the next. Omitted constructor arguments become 0,
    /// except a quaternion's w and a colour's alpha, which become 1. Bounds takes a size and stores
    /// half of it: (2, 4, 6) gives extents (1, 2, 3). Ray normalises its direction, (0, 3, 4) to
    /// (0, 0.6, 0.8), and stores zero for a length of 1e-5 or less.
    /// </summary>
    private const string Prelude = """
        local classtable = ...
        local setmetatable, type, sqrt, fmt = setmetatable, type, math.sqrt, string.format
        local function class(name, consts, make)
          local c, sget = classtable(name, "value")
          local mt = { __name = name, __index = c }
          for k, f in pairs(consts) do sget[k] = f end
          c.New = make
          return c, mt
        end

        local V2, V2mt
        local function v2(x, y) return setmetatable({ x = x, y = y }, V2mt) end
        V2, V2mt = class("Vector2", {
          zero = function() return v2(0, 0) end, one = function() return v2(1, 1) end,
          up = function() return v2(0, 1) end, right = function() return v2(1, 0) end,
        }, function(x, y) return v2(x or 0, y or 0) end)
        V2mt.__add = function(a, b) return v2(a.x + b.x, a.y + b.y) end
        V2mt.__sub = function(a, b) return v2(a.x - b.x, a.y - b.y) end
        V2mt.__mul = function(a, b)
          if type(a) == "number" then return v2(a * b.x, a * b.y) end
          if type(b) == "number" then return v2(a.x * b, a.y * b) end
          return v2(a.x * b.x, a.y * b.y)
        end
        V2mt.__div = function(a, b) return v2(a.x / b, a.y / b) end
        V2mt.__unm = function(a) return v2(-a.x, -a.y) end
        V2mt.__eq = function(a, b) return a.x == b.x and a.y == b.y end
        V2mt.__tostring = function(a) return fmt("(%.2f, %.2f)", a.x, a.y) end
        function V2.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y) end

        local V3, V3mt
        local function v3(x, y, z) return setmetatable({ x = x, y = y, z = z }, V3mt) end
        V3, V3mt = class("Vector3", {
          zero = function() return v3(0, 0, 0) end, one = function() return v3(1, 1, 1) end,
          up = function() return v3(0, 1, 0) end, down = function() return v3(0, -1, 0) end,
          right = function() return v3(1, 0, 0) end, left = function() return v3(-1, 0, 0) end,
          forward = function() return v3(0, 0, 1) end, back = function() return v3(0, 0, -1) end,
        }, function(x, y, z) return v3(x or 0, y or 0, z or 0) end)
        V3mt.__add = function(a, b) return v3(a.x + b.x, a.y + b.y, a.z + b.z) end
        V3mt.__sub = function(a, b) return v3(a.x - b.x, a.y - b.y, a.z - b.z) end
        V3mt.__mul = function(a, b)
          if type(a) == "number" then return v3(a * b.x, a * b.y, a * b.z) end
          if type(b) == "number" then return v3(a.x * b, a.y * b, a.z * b) end
          return v3(a.x * b.x, a.y * b.y, a.z * b.z)
        end
        V3mt.__div = function(a, b) return v3(a.x / b, a.y / b, a.z / b) end
        V3mt.__unm = function(a) return v3(-a.x, -a.y, -a.z) end
        V3mt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
        V3mt.__tostring = function(a) return fmt("(%.2f, %.2f, %.2f)", a.x, a.y, a.z) end
        function V3.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z) end

        local V4, V4mt
        local function v4(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, V4mt) end
        V4, V4mt = class("Vector4", {
          zero = function() return v4(0, 0, 0, 0) end, one = function() return v4(1, 1, 1, 1) end,
        }, function(x, y, z, w) return v4(x or 0, y or 0, z or 0, w or 0) end)
        V4mt.__add = function(a, b) return v4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
        V4mt.__sub = function(a, b) return v4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
        V4mt.__mul = function(a, b)
          if type(a) == "number" then return v4(a * b.x, a * b.y, a * b.z, a * b.w) end
          if type(b) == "number" then return v4(a.x * b, a.y * b, a.z * b, a.w * b) end
          return v4(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w)
        end
        V4mt.__unm = function(a) return v4(-a.x, -a.y, -a.z, -a.w) end
        V4mt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
        V4mt.__tostring = function(a) return fmt("(%.2f, %.2f, %.2f, %.2f)", a.x, a.y, a.z, a.w) end

        local Q, Qmt
        local function q(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, Qmt) end
        Q, Qmt = class("Quaternion", {
          identity = function() return q(0, 0, 0, 1) end,
        }, function(x, y, z, w) return q(x or 0, y or 0, z or 0, w or 1) end)
        Qmt.__mul = function(a, b)
          if getmetatable(b) == V3mt then
            -- rotate a vector: v + 2w(u x v) + 2u x (u x v)
            local ux, uy, uz, w = a.x, a.y, a.z, a.w
            local cx, cy, cz = uy * b.z - uz * b.y, uz * b.x - ux * b.z, ux * b.y - uy * b.x
            local dx, dy, dz = uy * cz - uz * cy, uz * cx - ux * cz, ux * cy - uy * cx
            return v3(b.x + 2 * (w * cx + dx), b.y + 2 * (w * cy + dy), b.z + 2 * (w * cz + dz))
          end
          return q(a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
                   a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
                   a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
                   a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
        end
        Qmt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
        Qmt.__tostring = function(a) return fmt("(%.4f, %.4f, %.4f, %.4f)", a.x, a.y, a.z, a.w) end

        local C, Cmt
        local function col(r, g, b, a) return setmetatable({ r = r, g = g, b = b, a = a }, Cmt) end
        C, Cmt = class("Color", {
          white = function() return col(1, 1, 1, 1) end, black = function() return col(0, 0, 0, 1) end,
          clear = function() return col(0, 0, 0, 0) end, red = function() return col(1, 0, 0, 1) end,
          green = function() return col(0, 1, 0, 1) end, blue = function() return col(0, 0, 1, 1) end,
        }, function(r, g, b, a) return col(r or 0, g or 0, b or 0, a or 1) end)
        Cmt.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
        Cmt.__mul = function(x, y)
          if type(x) == "number" then return col(x * y.r, x * y.g, x * y.b, x * y.a) end
          if type(y) == "number" then return col(x.r * y, x.g * y, x.b * y, x.a * y) end
          return col(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
        end
        Cmt.__tostring = function(x) return fmt("RGBA(%.3f, %.3f, %.3f, %.3f)", x.r, x.g, x.b, x.a) end

        local R, Rmt
        local function rect(x, y, w, h) return setmetatable({ x = x, y = y, width = w, height = h }, Rmt) end
        R, Rmt = class("Rect", {}, function(x, y, w, h) return rect(x or 0, y or 0, w or 0, h or 0) end)
        Rmt.__eq = function(p, q) return p.x == q.x and p.y == q.y and p.width == q.width and p.height == q.height end
        Rmt.__tostring = function(p) return fmt("(x:%g, y:%g, width:%g, height:%g)", p.x, p.y, p.width, p.height) end

        local B, Bmt = class("Bounds", {}, function(center, size)
          center = center or v3(0, 0, 0)
          size = size or v3(0, 0, 0)
          return setmetatable({ center = v3(center.x, center.y, center.z),
            extents = v3(size.x * 0.5, size.y * 0.5, size.z * 0.5) }, Bmt)
        end)
        Bmt.__tostring = function(b) return "Center: " .. tostring(b.center) .. ", Extents: " .. tostring(b.extents) end

        local Ry, Rymt = class("Ray", {}, function(origin, direction)
          local d = direction or v3(0, 0, 1)
          local m = sqrt(d.x * d.x + d.y * d.y + d.z * d.z)
          if m > 1e-5 then d = v3(d.x / m, d.y / m, d.z / m) else d = v3(0, 0, 0) end
          origin = origin or v3(0, 0, 0)
          return setmetatable({ origin = v3(origin.x, origin.y, origin.z), direction = d }, Rymt)
        end)
        Rymt.__tostring = function(r) return "Origin: " .. tostring(r.origin) .. ", Dir: " .. tostring(r.direction) end

        local K, Kmt = class("Keyframe", {}, function(time, value, inTangent, outTangent)
          return setmetatable({ Time = time or 0, Value = value or 0, InTangent = inTangent or 0, OutTangent = outTangent or 0 }, Kmt)
        end)
        Kmt.__eq = function(a, b) return a.Time == b.Time and a.Value == b.Value and a.InTangent == b.InTangent and a.OutTangent == b.OutTangent end
        Kmt.__tostring = function(k) return fmt("Keyframe(%g, %g)", k.Time, k.Value) end

        return V2mt, V3mt, V4mt, Qmt, Cmt, Rmt, Bmt, Rymt, Kmt
        """;

    /// <summary>
    /// Called once the host's state and its Objects exist, since it uses both; a Prelude that fails
    /// to load or run stops it with an exception.
    /// </summary>
    internal void Install()
    {
        var l = _host.State;
        _kx = Intern(l, "x"); _ky = Intern(l, "y"); _kz = Intern(l, "z"); _kw = Intern(l, "w");
        _kr = Intern(l, "r"); _kg = Intern(l, "g"); _kb = Intern(l, "b"); _ka = Intern(l, "a");
        _kwidth = Intern(l, "width"); _kheight = Intern(l, "height");
        _kcenter = Intern(l, "center"); _kextents = Intern(l, "extents");
        _korigin = Intern(l, "origin"); _kdirection = Intern(l, "direction");
        _kTime = Intern(l, "Time"); _kValue = Intern(l, "Value"); _kInTangent = Intern(l, "InTangent"); _kOutTangent = Intern(l, "OutTangent");
        if (l.LoadString(Prelude, "=values") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        // Becomes the chunk's single argument, the local classtable.
        _host.Objects.PushClassTableFactory(l);
        // The 9 must equal the number of metatables the Prelude returns; a new value type changes
        // both, and the references below.
        if (l.PCall(1, 9, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        // Ref pops the top of the stack, so the results are taken in reverse of the Prelude's
        // return list, starting with the last one, Kmt. A changed order would silently swap types.
        _mtKeyframe = l.Ref(LuaRegistry.Index);
        _mtRay = l.Ref(LuaRegistry.Index);
        _mtBounds = l.Ref(LuaRegistry.Index);
        _mtRect = l.Ref(LuaRegistry.Index);
        _mtColor = l.Ref(LuaRegistry.Index);
        _mtQuaternion = l.Ref(LuaRegistry.Index);
        _mtVector4 = l.Ref(LuaRegistry.Index);
        _mtVector3 = l.Ref(LuaRegistry.Index);
        _mtVector2 = l.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Ref pops the string and keeps it in the registry, so it is not collected while the reference
    /// is held.
    /// </summary>
    private static int Intern(KeraLua.Lua l, string s)
    {
        l.PushString(s);
        return l.Ref(LuaRegistry.Index);
    }

    /// <summary>Registry reference of the metatable used for a value type's tables (0 if none).</summary>
    public int MetatableOf(Type t) =>
        t == typeof(Vector3) ? _mtVector3 : t == typeof(Vector2) ? _mtVector2 :
        t == typeof(Vector4) ? _mtVector4 : t == typeof(Quaternion) ? _mtQuaternion :
        t == typeof(Color) ? _mtColor : t == typeof(Rect) ? _mtRect : t == typeof(Bounds) ? _mtBounds : t == typeof(Ray) ? _mtRay : t == typeof(Keyframe) ? _mtKeyframe : 0;

    // ---- vectors ----

    private static readonly byte[] _names = "x\0y\0z\0w\0"u8.ToArray();

    /// <summary>
    /// Leaves one new table on the stack. The names are read from a packed buffer of
    /// zero-terminated single letters, hence the offsets 0, 2, 4 and 6; z and w are skipped when
    /// nfields is below 3 or 4, whatever was passed for them.
    /// </summary>
    private void PushTable(IntPtr h, int nfields, float x, float y, float z, float w, int mt)
    {
        // No array slots and exactly nfields hash slots, so filling the table does not make it
        // grow.
        LuaNative.lua_createtable(h, 0, nfields);
        fixed (byte* k = _names)
        {
            // setfield pops the number, which brings the table back to the top; at the moment of
            // the call the table is at -2.
            LuaNative.lua_pushnumber(h, x); LuaNative.lua_setfield(h, -2, k);
            LuaNative.lua_pushnumber(h, y); LuaNative.lua_setfield(h, -2, k + 2);
            if (nfields > 2) { LuaNative.lua_pushnumber(h, z); LuaNative.lua_setfield(h, -2, k + 4); }
            if (nfields > 3) { LuaNative.lua_pushnumber(h, w); LuaNative.lua_setfield(h, -2, k + 6); }
        }
        // Attached after the fields, so the writes above meet no metatable.
        LuaNative.PushRef(h, mt, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    /// <summary>
    /// Unused components are passed as 0 and never reach Lua, because the field count stops before
    /// them.
    /// </summary>
    public void Push(KeraLua.Lua l, Vector2 v) => PushTable(l.Handle, 2, v.X, v.Y, 0, 0, _mtVector2);
    public void Push(KeraLua.Lua l, Vector3 v) => PushTable(l.Handle, 3, v.X, v.Y, v.Z, 0, _mtVector3);
    public void Push(KeraLua.Lua l, Vector4 v) => PushTable(l.Handle, 4, v.X, v.Y, v.Z, v.W, _mtVector4);
    /// <summary>
    /// Same fields as a Vector4; only the metatable differs.
    /// </summary>
    public void Push(KeraLua.Lua l, Quaternion v) => PushTable(l.Handle, 4, v.X, v.Y, v.Z, v.W, _mtQuaternion);

    /// <summary>
    /// Reads one field by the registry reference of its name, bypassing metatables, and leaves the
    /// stack as it was. The table index must be absolute, because the pushed key shifts relative
    /// ones. A missing or non-numeric field gives false and 0; a string that Lua can convert, such
    /// as "3", counts as a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Field(IntPtr h, int table, int key, out float value)
    {
        int isnum;
        LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, key);
        LuaNative.lua_rawget(h, table);
        value = (float)LuaNative.lua_tonumberx(h, -1, &isnum);
        // Setting the top to -2 pops one value.
        LuaNative.lua_settop(h, -2);
        return isnum != 0;
    }

    /// <summary>
    /// Reads the first n of x, y, z, w and stops at the first that fails. With n = 3, { x = 1, z =
    /// 3 } returns false and leaves (1, 0, 0). The metatable is not looked at and extra fields are
    /// ignored, so a Vector3 table also reads as a Vector2.
    /// </summary>
    private bool TryFields(KeraLua.Lua l, int idx, int n, out float x, out float y, out float z, out float w)
    {
        var h = l.Handle;
        x = y = z = w = 0;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable)
            return false;
        // Field pushes onto the stack while it works, which would make an index such as -1 point
        // elsewhere.
        idx = LuaNative.lua_absindex(h, idx);
        return Field(h, idx, _kx, out x) && Field(h, idx, _ky, out y)
            && (n < 3 || Field(h, idx, _kz, out z)) && (n < 4 || Field(h, idx, _kw, out w));
    }

    /// <summary>
    /// On failure v holds whatever was read before the failing field, so callers must look at the
    /// result first. The three methods below behave alike.
    /// </summary>
    public bool TryVector2(KeraLua.Lua l, int idx, out Vector2 v)
    {
        bool ok = TryFields(l, idx, 2, out var x, out var y, out _, out _);
        v = new Vector2(x, y);
        return ok;
    }

    public bool TryVector3(KeraLua.Lua l, int idx, out Vector3 v)
    {
        bool ok = TryFields(l, idx, 3, out var x, out var y, out var z, out _);
        v = new Vector3(x, y, z);
        return ok;
    }

    public bool TryVector4(KeraLua.Lua l, int idx, out Vector4 v)
    {
        bool ok = TryFields(l, idx, 4, out var x, out var y, out var z, out var w);
        v = new Vector4(x, y, z, w);
        return ok;
    }

    /// <summary>
    /// All four fields are required; the default of 1 for w belongs to the Lua constructor, not to
    /// this reader.
    /// </summary>
    public bool TryQuaternion(KeraLua.Lua l, int idx, out Quaternion v)
    {
        bool ok = TryFields(l, idx, 4, out var x, out var y, out var z, out var w);
        v = new Quaternion(x, y, z, w);
        return ok;
    }

    /// <summary>
    /// arg serves both as the stack index to read and as the argument number in the error message.
    /// </summary>
    public Vector2 CheckVector2(KeraLua.Lua l, int arg, string fn) =>
        TryVector2(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Vector2");
    public Vector3 CheckVector3(KeraLua.Lua l, int arg, string fn) =>
        TryVector3(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Vector3");
    public Vector4 CheckVector4(KeraLua.Lua l, int arg, string fn) =>
        TryVector4(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Vector4");
    public Quaternion CheckQuaternion(KeraLua.Lua l, int arg, string fn) =>
        TryQuaternion(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Quaternion");

    // ---- engine value types ----

    private static readonly byte[] _more = "r\0g\0b\0a\0width\0height\0center\0extents\0origin\0direction\0"u8.ToArray();

    /// <summary>
    /// The offsets index the packed names above: r, g, b and a take two bytes each with their
    /// terminators, so they start at 0, 2, 4 and 6. Reordering that buffer means recomputing the
    /// offsets in each method that uses it.
    /// </summary>
    public void Push(KeraLua.Lua l, Color c)
    {
        var h = l.Handle;
        LuaNative.lua_createtable(h, 0, 4);
        fixed (byte* k = _more)
        {
            LuaNative.lua_pushnumber(h, c.R); LuaNative.lua_setfield(h, -2, k);
            LuaNative.lua_pushnumber(h, c.G); LuaNative.lua_setfield(h, -2, k + 2);
            LuaNative.lua_pushnumber(h, c.B); LuaNative.lua_setfield(h, -2, k + 4);
            LuaNative.lua_pushnumber(h, c.A); LuaNative.lua_setfield(h, -2, k + 6);
        }
        LuaNative.PushRef(h, _mtColor, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    /// <summary>
    /// Takes x and y from the vector names; width starts at 8, after the four colour letters, and
    /// height at 14, since "width" and its terminator fill six bytes.
    /// </summary>
    public void Push(KeraLua.Lua l, Rect r)
    {
        var h = l.Handle;
        LuaNative.lua_createtable(h, 0, 4);
        fixed (byte* k = _names)
        fixed (byte* m = _more)
        {
            LuaNative.lua_pushnumber(h, r.X); LuaNative.lua_setfield(h, -2, k);
            LuaNative.lua_pushnumber(h, r.Y); LuaNative.lua_setfield(h, -2, k + 2);
            LuaNative.lua_pushnumber(h, r.Width); LuaNative.lua_setfield(h, -2, m + 8);
            LuaNative.lua_pushnumber(h, r.Height); LuaNative.lua_setfield(h, -2, m + 14);
        }
        LuaNative.PushRef(h, _mtRect, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    /// <summary>
    /// Produces a table whose two fields are themselves Vector3 tables with their own metatable.
    /// </summary>
    public void Push(KeraLua.Lua l, Bounds b)
    {
        var h = l.Handle;
        LuaNative.lua_createtable(h, 0, 2);
        fixed (byte* m = _more)
        {
            // The inner Push leaves the vector on top, so the outer table is at -2 as setfield
            // expects. center starts at 21 (14 + 7) and extents at 28 (21 + 7).
            Push(l, b.Center); LuaNative.lua_setfield(h, -2, m + 21);
            Push(l, b.Extents); LuaNative.lua_setfield(h, -2, m + 28);
        }
        LuaNative.PushRef(h, _mtBounds, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    public void Push(KeraLua.Lua l, Ray r)
    {
        var h = l.Handle;
        LuaNative.lua_createtable(h, 0, 2);
        fixed (byte* m = _more)
        {
            // origin starts at 36 (28 + 8) and direction at 43 (36 + 7).
            Push(l, r.Origin); LuaNative.lua_setfield(h, -2, m + 36);
            Push(l, r.Direction); LuaNative.lua_setfield(h, -2, m + 43);
        }
        LuaNative.PushRef(h, _mtRay, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    /// <summary>
    /// Needs r, g and b as numbers; on failure c may be partly filled.
    /// </summary>
    public bool TryColor(KeraLua.Lua l, int idx, out Color c)
    {
        var h = l.Handle;
        c = default;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable) return false;
        idx = LuaNative.lua_absindex(h, idx);
        if (!Field(h, idx, _kr, out c.R) || !Field(h, idx, _kg, out c.G) || !Field(h, idx, _kb, out c.B)) return false;
        // Field reports absent and non-numeric alike, so an alpha of the wrong type also becomes
        // 1.
        if (!Field(h, idx, _ka, out c.A)) c.A = 1;   // alpha may be left out
        return true;
    }

    /// <summary>
    /// All four fields are required. They are written straight into r, so a failure can leave it
    /// partly filled.
    /// </summary>
    public bool TryRect(KeraLua.Lua l, int idx, out Rect r)
    {
        var h = l.Handle;
        r = default;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable) return false;
        idx = LuaNative.lua_absindex(h, idx);
        return Field(h, idx, _kx, out r.X) && Field(h, idx, _ky, out r.Y)
            && Field(h, idx, _kwidth, out r.Width) && Field(h, idx, _kheight, out r.Height);
    }

    /// <summary>
    /// Reads a field that is itself a vector table. The table index must be absolute, as for Field;
    /// a missing or malformed vector gives false, and the fetched value is popped either way.
    /// </summary>
    private bool Nested(IntPtr h, int table, int key, out Vector3 v)
    {
        LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, key);
        LuaNative.lua_rawget(h, table);
        // TryVector3 takes the wrapper, not the raw handle; -1 is the value just fetched, and
        // TryFields makes that index absolute itself.
        bool ok = TryVector3(KeraLua.Lua.FromIntPtr(h), -1, out v);
        LuaNative.lua_settop(h, -2);
        return ok;
    }

    /// <summary>
    /// Reads extents, the half size, and not the size that the Lua constructor takes.
    /// </summary>
    public bool TryBounds(KeraLua.Lua l, int idx, out Bounds b)
    {
        var h = l.Handle;
        b = default;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable) return false;
        idx = LuaNative.lua_absindex(h, idx);
        return Nested(h, idx, _kcenter, out b.Center) && Nested(h, idx, _kextents, out b.Extents);
    }

    public bool TryRay(KeraLua.Lua l, int idx, out Ray r)
    {
        var h = l.Handle;
        r = default;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable) return false;
        idx = LuaNative.lua_absindex(h, idx);
        // Both parts go into locals first, so a failed read leaves r at its default and not half
        // filled.
        if (!Nested(h, idx, _korigin, out var o) || !Nested(h, idx, _kdirection, out var d)) return false;
        r = new Ray(o, d);
        return true;
    }

    /// <summary>
    /// Offsets count each name with its terminator: Time at 0, Value at 5, InTangent at 11 (5 + 6)
    /// and OutTangent at 21 (11 + 10).
    /// </summary>
    private static readonly byte[] _keyNames = "Time\0Value\0InTangent\0OutTangent\0"u8.ToArray();

    public void Push(KeraLua.Lua l, Keyframe k)
    {
        var h = l.Handle;
        LuaNative.lua_createtable(h, 0, 4);
        fixed (byte* n = _keyNames)
        {
            LuaNative.lua_pushnumber(h, k.Time); LuaNative.lua_setfield(h, -2, n);
            LuaNative.lua_pushnumber(h, k.Value); LuaNative.lua_setfield(h, -2, n + 5);
            LuaNative.lua_pushnumber(h, k.InTangent); LuaNative.lua_setfield(h, -2, n + 11);
            LuaNative.lua_pushnumber(h, k.OutTangent); LuaNative.lua_setfield(h, -2, n + 21);
        }
        LuaNative.PushRef(h, _mtKeyframe, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
    }

    /// <summary>A key frame table; the tangents may be left out.</summary>
    public bool TryKeyframe(KeraLua.Lua l, int idx, out Keyframe k)
    {
        var h = l.Handle;
        k = default;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable) return false;
        idx = LuaNative.lua_absindex(h, idx);
        // Time and value are required, so a table without them is no key frame.
        if (!Field(h, idx, _kTime, out var time) || !Field(h, idx, _kValue, out var value)) return false;
        // The result is ignored on purpose of the rule above: Field sets 0 when the tangent is
        // missing or not a number.
        Field(h, idx, _kInTangent, out var inT);
        Field(h, idx, _kOutTangent, out var outT);
        k = new Keyframe(time, value, inT, outT);
        return true;
    }

    public Keyframe CheckKeyframe(KeraLua.Lua l, int arg, string fn) =>
        TryKeyframe(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Keyframe");

    public Color CheckColor(KeraLua.Lua l, int arg, string fn) =>
        TryColor(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Color");
    public Rect CheckRect(KeraLua.Lua l, int arg, string fn) =>
        TryRect(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Rect");
    public Bounds CheckBounds(KeraLua.Lua l, int arg, string fn) =>
        TryBounds(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Bounds");
    public Ray CheckRay(KeraLua.Lua l, int arg, string fn) =>
        TryRay(l, arg, out var v) ? v : throw Bad(l, arg, fn, "Ray");

    /// <summary>
    /// Chooses the form of the error. With range set, expected holds the whole complaint and not a
    /// type name. A positive arg gives an argument error; otherwise arg is used as a stack index to
    /// name the type found, which is why the readers pass idx here when they have no argument
    /// number. For index -1 holding nil: "Vector3 expected for 'f', got nil".
    /// </summary>
    internal static LuaException Bad(KeraLua.Lua l, int arg, string fn, string expected, bool range = false) =>
        range ? (arg > 0 ? LuaArgs.ArgError(arg, fn, expected) : new LuaException($"{expected} ({fn})"))
        : arg > 0 ? LuaArgs.TypeError(l, arg, fn, expected)
                : new LuaException($"{expected} expected for '{fn}', got {TypeNameAt(l, arg)}");

    /// <summary>
    /// An index beyond the stack top has type None, which is reported as "no value" to set it apart
    /// from an explicit nil.
    /// </summary>
    private static string TypeNameAt(KeraLua.Lua l, int idx) =>
        l.Type(idx) == LuaType.None ? "no value" : l.TypeName(l.Type(idx));

    // ---- generic conversions (typed calls and the dynamic path) ----

    /// <summary>Pushes any value, choosing the Lua form from <typeparamref name="T"/> (no boxing for the common value types).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push<T>(KeraLua.Lua l, T value)
    {
        // For value types the JIT resolves these typeof tests when it compiles each instantiation,
        // so a single branch remains. Unsafe.As reinterprets the value without boxing and is valid
        // only because the test beside it has proved what T is. Types not listed, Bounds, Ray and
        // enums among them, are boxed on their way through PushObject.
        var h = l.Handle;
        if (typeof(T) == typeof(double)) LuaNative.lua_pushnumber(h, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) LuaNative.lua_pushnumber(h, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(int)) LuaNative.lua_pushinteger(h, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) LuaNative.lua_pushinteger(h, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) LuaNative.lua_pushboolean(h, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(Vector2)) Push(l, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Vector3)) Push(l, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector4)) Push(l, Unsafe.As<T, Vector4>(ref value));
        else if (typeof(T) == typeof(Quaternion)) Push(l, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(Color)) Push(l, Unsafe.As<T, Color>(ref value));
        else if (typeof(T) == typeof(Rect)) Push(l, Unsafe.As<T, Rect>(ref value));
        else if (typeof(T) == typeof(Keyframe)) Push(l, Unsafe.As<T, Keyframe>(ref value));
        else PushObject(l, value);
    }

    /// <summary>Pushes a value whose type is known only at run time.</summary>
    public void PushObject(KeraLua.Lua l, object? value)
    {
        // Tests the run-time type, so a boxed value takes the same Lua form as in the typed path;
        // anything unlisted is handed to the host's object bindings.
        switch (value)
        {
            case null: l.PushNil(); break;
            case string s: l.PushString(s); break;
            case bool b: l.PushBoolean(b); break;
            case double d: l.PushNumber(d); break;
            // Widened to double, so 0.1f arrives in Lua as about 0.100000001490116.
            case float f: l.PushNumber(f); break;
            case int i: l.PushInteger(i); break;
            case long i: l.PushInteger(i); break;
            case short i: l.PushInteger(i); break;
            case byte i: l.PushInteger(i); break;
            case sbyte i: l.PushInteger(i); break;
            case ushort i: l.PushInteger(i); break;
            case uint i: l.PushInteger(i); break;
            case ulong i: l.PushInteger((long)i); break;
            // Lua has no decimal type; digits beyond a double's precision are lost.
            case decimal m: l.PushNumber((double)m); break;
            // Enums cross as their integer value, and Read turns the integer back into the enum.
            case Enum e: l.PushInteger(Convert.ToInt64(e)); break;
            // A Lua string can hold arbitrary bytes, so the array crosses unchanged and not as an
            // object.
            case byte[] bytes: l.PushBuffer(bytes); break;
            case Vector2 v: Push(l, v); break;
            case Vector3 v: Push(l, v); break;
            case Vector4 v: Push(l, v); break;
            case Quaternion v: Push(l, v); break;
            case Color v: Push(l, v); break;
            case Rect v: Push(l, v); break;
            case Bounds v: Push(l, v); break;
            case Ray v: Push(l, v); break;
            case Keyframe v: Push(l, v); break;
            // Pushes the Lua value that is referred to, and not a wrapper around the reference.
            case LuaRef r: r.Push(l); break;
            default: _host.Objects.Push(l, value); break;
        }
    }

    /// <summary>
    /// Reads the value at <paramref name="idx"/> as <typeparamref name="T"/>. <paramref name="arg"/> &gt; 0 makes the
    /// error an argument error of <paramref name="fn"/>.
    /// </summary>
    public T? Read<T>(KeraLua.Lua l, int idx, int arg, string fn)
    {
        // T decides the path: numbers, booleans and known structs are read without boxing, strings
        // and byte arrays come from the Lua string, and the rest goes through the object bindings
        // and a conversion.
        var h = l.Handle;
        int isnum;
        if (typeof(T) == typeof(double) || typeof(T) == typeof(float))
        {
            // Lua's own coercion applies, so the string "2.5" reads as 2.5.
            double d = LuaNative.lua_tonumberx(h, idx, &isnum);
            // An arg of 0 means there is no argument number, so the stack index is handed over for
            // naming the type found.
            if (isnum == 0) throw Bad(l, arg == 0 ? idx : arg, fn, "number");
            if (typeof(T) == typeof(float)) { float f = (float)d; return Unsafe.As<float, T>(ref f); }
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(int) || typeof(T) == typeof(long))
        {
            long v = LuaNative.lua_tointegerx(h, idx, &isnum);
            // Separates two failures: 1.5 is a number but no integer, while a table is no number
            // at all. A float with an integral value, such as 3.0, is accepted and reads as 3.
            if (isnum == 0)
                throw l.IsNumber(idx) ? new LuaException($"number has no integer representation ({fn})") : Bad(l, arg, fn, "number");
            if (typeof(T) == typeof(int))
            {
                // Lua integers have 64 bits, so 2147483648 is valid in Lua but rejected for int,
                // not truncated.
                if (v is < int.MinValue or > int.MaxValue) throw Bad(l, arg, fn, "value out of range", range: true);
                int i = (int)v;
                return Unsafe.As<int, T>(ref i);
            }
            return Unsafe.As<long, T>(ref v);
        }
        // Follows Lua truthiness and raises no error: nil, false and a missing value read as
        // false, while 0 and the empty string read as true.
        if (typeof(T) == typeof(bool)) { bool b = LuaNative.lua_toboolean(h, idx) != 0; return Unsafe.As<bool, T>(ref b); }
        // With a positive arg the struct is read at arg and not at idx, so both must name the same
        // slot. The same holds for the struct types below.
        if (typeof(T) == typeof(Vector2)) { var v = CheckVector2(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = CheckVector3(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = CheckVector4(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Vector4, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = CheckQuaternion(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(Color)) { var v = CheckColor(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Color, T>(ref v); }
        if (typeof(T) == typeof(Rect)) { var v = CheckRect(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Rect, T>(ref v); }
        if (typeof(T) == typeof(Bounds)) { var v = CheckBounds(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Bounds, T>(ref v); }
        if (typeof(T) == typeof(Ray)) { var v = CheckRay(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Ray, T>(ref v); }
        if (typeof(T) == typeof(Keyframe)) { var v = CheckKeyframe(l, arg == 0 ? idx : arg, fn); return Unsafe.As<Keyframe, T>(ref v); }
        if (typeof(T) == typeof(string))
        {
            var t = l.Type(idx);
            // Nil or a missing value becomes null here, where the numeric and struct types raise
            // an error.
            if (t == LuaType.Nil || t == LuaType.None) return default;
            if (t != LuaType.String && t != LuaType.Number) throw Bad(l, arg == 0 ? idx : arg, fn, "string");
            // A number is accepted and read as its text. Bytes that are not valid UTF-8 do not
            // survive the decoding; binary data should be read as byte[].
            return (T)(object)Encoding.UTF8.GetString(l.ToBuffer(idx, false) ?? []);
        }
        if (typeof(T) == typeof(byte[]))
        {
            var t = l.Type(idx);
            if (t == LuaType.Nil || t == LuaType.None) return default;
            // Stricter than the string case: a number is refused, because its bytes would merely
            // be its printed form.
            if (t != LuaType.String) throw Bad(l, arg == 0 ? idx : arg, fn, "string");
            return (T)(object)(l.ToBuffer(idx, false) ?? []);
        }
        var o = _host.Objects.ToObject(l, idx);
        // For a value type, default is its zero value, so nil does not raise an error on this
        // path.
        if (o is null) return default;
        if (o is T typed) return typed;
        // Any integer is accepted, including one that names no member of the enum.
        if (typeof(T).IsEnum && o is long e) return (T)Enum.ToObject(typeof(T), e);
        // The conversion targets the type inside a Nullable, as ChangeType cannot produce the
        // Nullable itself. The invariant culture keeps "1.5" from depending on the machine's
        // settings.
        try { return (T)Convert.ChangeType(o, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            // For example, 300 read as a byte overflows in ChangeType and is reported as "Byte"
            // expected.
            throw Bad(l, arg == 0 ? idx : arg, fn, typeof(T).Name);
        }
    }

    // ---- sequences: arrays and lists ----

    /// <summary>
    /// A Lua sequence (t[1] .. t[#t], raw) as an array; nil reads as null. Elements are read as
    /// <typeparamref name="T"/> without boxing, so the array is the only allocation.
    /// </summary>
    public T[]? ReadArray<T>(KeraLua.Lua l, int arg, string fn)
    {
        var h = l.Handle;
        int type = LuaNative.lua_type(h, arg);
        // Lua numbers the missing type -1 and nil 0, so this covers an omitted argument as well as
        // an explicit nil.
        if (type <= LuaNative.TNil)
            return null;
        if (type != LuaNative.TTable)
        {
            // A C# array that Lua holds as an object is returned as itself, so changes made by the
            // callee are visible to its other holders.
            if (type == LuaNative.TUserData && _host.Objects.TryGet(h, arg) is T[] same)
                return same;
            throw LuaArgs.TypeError(l, arg, fn, "table");
        }
        // Element pushes onto the stack, so the table's index must not be relative to the top.
        arg = LuaNative.lua_absindex(h, arg);
        // The raw length ignores any __len. In a table with holes Lua may report any border, so
        // elements after a nil may be left out. A length above int.MaxValue throws
        // OverflowException.
        int n = checked((int)LuaNative.lua_rawlen(h, arg));
        // An empty sequence needs no allocation of its own.
        var result = n == 0 ? [] : new T[n];
        for (int k = 0; k < n; k++)
            result[k] = Element<T>(l, arg, k + 1, fn)!;
        return result;
    }

    /// <summary>A Lua sequence as a new list, or a list object passed as itself; nil reads as null.</summary>
    public List<T>? ReadList<T>(KeraLua.Lua l, int arg, string fn)
    {
        var h = l.Handle;
        int type = LuaNative.lua_type(h, arg);
        if (type <= LuaNative.TNil)
            return null;
        // The caller gets the very list Lua holds, not a copy, so additions to it show on the Lua
        // side.
        if (type == LuaNative.TUserData && _host.Objects.TryGet(h, arg) is List<T> same)
            return same;
        if (type != LuaNative.TTable)
            throw LuaArgs.TypeError(l, arg, fn, "table");
        arg = LuaNative.lua_absindex(h, arg);
        int n = checked((int)LuaNative.lua_rawlen(h, arg));
        // The capacity is set from the length, so adding the elements does not regrow the list.
        var result = new List<T>(n);
        for (int k = 0; k < n; k++)
            result.Add(Element<T>(l, arg, k + 1, fn)!);
        return result;
    }

    /// <summary>
    /// Reads table[k] with k counted from 1, and leaves the stack as it was. The table index must
    /// be absolute.
    /// </summary>
    private T? Element<T>(KeraLua.Lua l, int table, int k, string fn)
    {
        var h = l.Handle;
        LuaNative.lua_rawgeti(h, table, k);
        try
        {
            // An arg of 0 asks for an error without an argument number; the catch adds the element
            // number. A table at position 3 of a number array passed to f gives "bad argument to
            // 'f' (element 3: number expected for 'f', got table)".
            return Read<T>(l, -1, 0, fn);
        }
        catch (LuaException ex)
        {
            // Name the argument and the element, as Lua's own checks name the argument.
            throw new LuaException($"bad argument to '{fn}' (element {k}: {ex.Message})");
        }
        finally
        {
            // Runs after a failed read too, so an error does not leave the element on the stack.
            LuaNative.lua_settop(h, -2);
        }
    }

    /// <summary>Pushes an array or a list as a new Lua sequence (nil for null).</summary>
    public void PushSequence<T>(KeraLua.Lua l, IReadOnlyList<T>? items)
    {
        // Leaves one value on the stack, a new table or nil. Later changes to either side are not
        // seen by the other, as the items are copied into the table.
        var h = l.Handle;
        if (items is null) { LuaNative.lua_pushnil(h); return; }
        // The array part is sized in advance, so filling it does not make the table grow.
        LuaNative.lua_createtable(h, items.Count, 0);
        for (int k = 0; k < items.Count; k++)
        {
            Push(l, items[k]);
            // Shifts from C#'s 0-based index to Lua's 1-based one, and pops the item. A null item
            // is stored as nil and leaves a hole, at which Lua's # may stop.
            LuaNative.lua_rawseti(h, -2, k + 1);
        }
    }

    /// <summary>Pushes any other sequence as a new Lua sequence (nil for null).</summary>
    public void PushSequence<T>(KeraLua.Lua l, IEnumerable<T>? items)
    {
        // A sequence that already knows its count is used directly; any other is first enumerated
        // once into a list, because the overload above needs Count and indexing. Null stays null
        // and ends as nil.
        if (items is IReadOnlyList<T> list) { PushSequence(l, list); return; }
        PushSequence(l, items?.ToList());
    }

    /// <summary>
    /// Continues VectorOf for the engine types. It expects the value's metatable on top of the
    /// stack and leaves it there for the caller to pop; idx must be absolute, since that metatable
    /// lies above the value.
    /// </summary>
    private object? EngineValueOf(KeraLua.Lua l, int idx)
    {
        // the metatable is on top of the stack
        var h = l.Handle;
        // The second number picks the reader in the switch below, so a new type needs an entry in
        // both places.
        foreach (var (mt, kind) in new[] { (_mtColor, 0), (_mtRect, 1), (_mtBounds, 2), (_mtRay, 3), (_mtKeyframe, 4) })
        {
            // The candidate goes on top, so the value's own metatable is at -2 during the
            // comparison; popping one restores it to the top for the next round.
            LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, mt);
            bool same = LuaNative.lua_rawequal(h, -1, -2) != 0;
            l.Pop(1);
            if (!same) continue;
            // A matching metatable is not enough: if a script has removed a required field, the
            // reader fails and the result is null.
            return kind switch
            {
                0 => TryColor(l, idx, out var c) ? c : null,
                1 => TryRect(l, idx, out var r) ? r : null,
                2 => TryBounds(l, idx, out var b) ? b : null,
                4 => TryKeyframe(l, idx, out var k) ? k : null,
                _ => TryRay(l, idx, out var y) ? y : null,
            };
        }
        // The table has a metatable, but none of those belonging to these types.
        return null;
    }

    /// <summary>A Lua table of one of the vector types, as its C# value (boxed), or null.</summary>
    /// <summary>
    /// For choosing among overloads: a table that can stand for the value type named: one of its
    /// own values, or a plain table with no metatable ({ x = 1, y = 2, z = 3 }); a value of
    /// another type (a Vector3 where a Ray is expected) does not fit.
    /// </summary>
    public bool Fits(KeraLua.Lua l, int idx, string name)
    {
        var h = l.Handle;
        if (LuaNative.lua_type(h, idx) != LuaNative.TTable)
            return false;
        // GetMetaTable pushes nothing when there is no metatable, so there is nothing to pop. The
        // fields are not examined: even an empty table fits here, and a missing field shows up
        // when the value is read.
        if (!l.GetMetaTable(idx))
            return true;
        // An unknown name gives 0, which is not the reference of any of these metatables, so a
        // table with a metatable does not fit it.
        int mt = name switch
        {
            "Vector2" => _mtVector2, "Vector3" => _mtVector3, "Vector4" => _mtVector4, "Quaternion" => _mtQuaternion,
            "Color" => _mtColor, "Rect" => _mtRect, "Bounds" => _mtBounds, "Ray" => _mtRay, "Keyframe" => _mtKeyframe,
            _ => 0,
        };
        LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, mt);
        bool same = LuaNative.lua_rawequal(h, -1, -2) != 0;
        // Removes both the table's metatable and the one it was compared with.
        l.Pop(2);
        return same;
    }

    /// <summary>
    /// Returns a boxed struct for a table carrying one of the known metatables, otherwise null.
    /// Unlike Fits, it does not accept a plain { x = 1, y = 2 }, because nothing tells which type
    /// was meant.
    /// </summary>
    internal object? VectorOf(KeraLua.Lua l, int idx)
    {
        var h = l.Handle;
        // The metatables pushed below would otherwise shift a relative index away from the value.
        idx = l.AbsIndex(idx);
        if (!l.GetMetaTable(idx))
            return null;
        // Vector3 is tested alone first, so a match skips the other lookups.
        LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, _mtVector3);
        bool v3 = LuaNative.lua_rawequal(h, -1, -2) != 0;
        l.Pop(1);
        object? result = null;
        if (v3) result = TryVector3(l, idx, out var a) ? a : null;
        else
        {
            // The three candidates pile up on the stack without being popped, so the value's
            // metatable sinks from -2 to -3 to -4 in the comparisons.
            LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, _mtVector2);
            bool v2 = LuaNative.lua_rawequal(h, -1, -2) != 0;
            LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, _mtVector4);
            bool v4 = LuaNative.lua_rawequal(h, -1, -3) != 0;
            LuaNative.lua_rawgeti(h, LuaNative.RegistryIndex, _mtQuaternion);
            bool qt = LuaNative.lua_rawequal(h, -1, -4) != 0;
            // Brings the value's metatable back to the top, where EngineValueOf expects it.
            l.Pop(3);
            if (v2) result = TryVector2(l, idx, out var b) ? b : null;
            else if (v4) result = TryVector4(l, idx, out var c) ? c : null;
            else if (qt) result = TryQuaternion(l, idx, out var d) ? d : null;
            else result = EngineValueOf(l, idx);
        }
        // Pops the metatable that GetMetaTable pushed, leaving the stack as the caller had it.
        l.Pop(1);
        return result;
    }
}
