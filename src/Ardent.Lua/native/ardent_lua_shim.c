/*
 * The C side of calls from Lua into managed code.
 *
 * Lua calls these entry points; they call the managed dispatcher through a function pointer.
 * The dispatcher catches every exception: on failure it leaves the error value on top of the
 * stack and returns a negative count, and the entry point raises it here, after the managed
 * frame has returned, so the error's longjmp only ever crosses C frames.
 *
 * The Lua API is not linked: the host hands over the addresses of the few functions needed,
 * taken from the Lua library it already loaded, so this file needs no Lua headers.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);
typedef ptrdiff_t lua_KContext;
typedef int (*lua_KFunction)(lua_State *L, int status, lua_KContext ctx);

/* Lua 5.4 with its default stack limit: LUA_REGISTRYINDEX is -LUAI_MAXSTACK - 1000. */
#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define T_FUNCTION 6
#define T_USERDATA 7

/* Dispatcher: the Lua state and the closure's handle slot; a result count, or < 0 for an error. */
typedef int (*dispatch_fn)(lua_State *L, void *slot);

typedef struct ardent_lua_api {
    int (*error)(lua_State *L);
    void *(*touserdata)(lua_State *L, int idx);
    int (*rawget)(lua_State *L, int idx);
    void (*pushvalue)(lua_State *L, int idx);
    void (*settop)(lua_State *L, int idx);
    void (*rotate)(lua_State *L, int idx, int n);
    void (*callk)(lua_State *L, int nargs, int nresults, lua_KContext ctx, lua_KFunction k);
    int (*type)(lua_State *L, int idx);
    size_t (*rawlen)(lua_State *L, int idx);
} ardent_lua_api;

/* A function handle is a full userdata of this size (a cookie and the managed handle). */
#define SLOT_SIZE 16

static ardent_lua_api api;
static dispatch_fn dispatch;

/*
 * The handle slot at idx, or NULL when the value is not one: scripts can swap upvalues and member
 * tables through the debug library, and the managed side must never read memory that is not a
 * slot. It checks the cookie; this checks the kind and the size.
 */
static void *slot_at(lua_State *L, int idx)
{
    if (api.type(L, idx) != T_USERDATA || api.rawlen(L, idx) != SLOT_SIZE)
        return NULL;
    return api.touserdata(L, idx);
}

/* The entry of every managed function: upvalue 1 is the userdata holding its handle. */
static int call_managed(lua_State *L)
{
    int n = dispatch(L, slot_at(L, UPVALUE(1)));
    if (n < 0)
        return api.error(L);
    return n;
}

/*
 * An object metatable's __index (self, key). Upvalue 1 maps member names to the method, or to
 * the handle of the getter; upvalue 2 is the full lookup in Lua for everything else (members a
 * base class gained later, write-only refusals, the indexer).
 */
static int object_index(lua_State *L)
{
    int t, n;
    api.settop(L, 2);
    api.pushvalue(L, 2);
    t = api.rawget(L, UPVALUE(1));
    if (t == T_FUNCTION)
        return 1;
    if (t == T_USERDATA) {
        void *slot = slot_at(L, -1);
        /* The getter sees self alone, as when Lua calls it. */
        api.settop(L, 1);
        n = dispatch(L, slot);
        if (n < 0)
            return api.error(L);
        return n;
    }
    api.settop(L, 2);
    api.pushvalue(L, UPVALUE(2));
    api.rotate(L, 1, 1);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/* An object metatable's __newindex (self, key, value). Upvalue 1 maps names to setter handles, 2 is the full lookup in Lua. */
static int object_newindex(lua_State *L)
{
    int n;
    api.settop(L, 3);
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(1)) == T_USERDATA) {
        void *slot = slot_at(L, -1);
        /* The setter sees (self, value). */
        api.settop(L, 3);
        api.rotate(L, 2, -1);
        api.settop(L, 2);
        n = dispatch(L, slot);
        if (n < 0)
            return api.error(L);
        return 0;
    }
    api.settop(L, 3);
    api.pushvalue(L, UPVALUE(2));
    api.rotate(L, 1, 1);
    api.callk(L, 3, 0, 0, NULL);
    return 0;
}

/* Version of the table layout below; the host refuses a shim that does not match. */
int ardent_shim_version(void)
{
    return 3;
}

void ardent_shim_init(const ardent_lua_api *lua_api, dispatch_fn managed_dispatch)
{
    api = *lua_api;
    dispatch = managed_dispatch;
}

lua_CFunction ardent_shim_call(void) { return call_managed; }

lua_CFunction ardent_shim_index(void) { return object_index; }

lua_CFunction ardent_shim_newindex(void) { return object_newindex; }
