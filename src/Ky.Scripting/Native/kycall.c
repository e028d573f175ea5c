/*
 * The C end of a bound call. Lua calls ky_call; ky_call calls the managed entry, and when that answers
 * that the call failed (-1, the message on top), raises the message as a Lua error from here, after the
 * managed frame has returned, so that Lua's long jump only ever crosses C and Lua frames. The Lua
 * library's functions are handed over by ky_setup, so this file needs no Lua headers and no linking.
 */
typedef struct lua_State lua_State;

typedef int (*ky_entry)(lua_State *L);
typedef int (*ky_error)(lua_State *L);
typedef void (*ky_where)(lua_State *L, int level);
typedef void (*ky_rotate)(lua_State *L, int index, int n);
typedef void (*ky_concat)(lua_State *L, int n);
typedef int (*ky_type)(lua_State *L, int index);

#define KY_TSTRING 4
/* What the managed entry answers for a failed call: a message that gets the caller's position, or a Lua
 * error value that came back through C# and is raised again as it is. */
#define KY_RAISE_AT_CALLER (-1)

static ky_entry entry;
static ky_error raise_error;
static ky_where where;
static ky_rotate rotate;
static ky_concat concat;
static ky_type type_of;

void ky_setup(ky_entry e, ky_error error, ky_where w, ky_rotate r, ky_concat c, ky_type t)
{
    entry = e;
    raise_error = error;
    where = w;
    rotate = r;
    concat = c;
    type_of = t;
}

int ky_call(lua_State *L)
{
    int results = entry(L);
    if (results >= 0)
        return results;
    /* As Lua's error(message, 1) from here would: a text gets the caller's position in front. */
    if (results == KY_RAISE_AT_CALLER && type_of(L, -1) == KY_TSTRING) {
        where(L, 1);
        rotate(L, -2, 1);
        concat(L, 2);
    }
    return raise_error(L);
}
