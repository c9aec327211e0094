-- Base-library types: string builder, dates, files and folders, the collector, generic lists, XML.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local sb = StringBuilder.New()
sb:Append("level "):Append(5):Append(" "):Append(2.5):AppendLine()
check.eq(sb:ToString(), "level 5 2.5\n", "integers stay integers")
check.eq(sb.Length, 12, "length")

local d = DateTime.New(2024, 2, 28)
local next = d:AddDays(1)
check.eq(next.Day, 29, "leap day")
check.eq(next.DayOfWeek, DayOfWeek.Thursday, "weekday by name")
check.near(next:Subtract(d).TotalHours, 24, "a day of hours")
check.eq(DateTime.Now.Year >= 2024, true, "now")

local dir = DirectoryInfo.New(Application.PersistentFolder)
check.eq(dir.Exists, true, "persistent folder")
local path = Application.PersistentFolder .. "/note.txt"
local f = io.open(path, "w") f:write("12345") f:close()
local info = FileInfo.New(path)
check.eq(info.Length, 5, "file length")
check.eq(#dir:GetFiles() >= 1, true, "files as a table")
info:Delete()
info:Refresh()
check.eq(info.Exists, false, "deleted")

GC.Collect()
check.eq(GC.GetTotalMemory(false) > 0, true, "collector")

-- Generic lists: made in Lua, passed where a method takes one, indexed from 0 as in C#.
local ints = List_int.New()
ints:Add(0) ints:Add(5) ints:Add(37)
check.eq(ints.Count, 3, "count")
check.eq(ints[2], 37, "indexer")
check.eq(LuaUtils.LeftOperation(ints:ToArray()), 33, "ToArray gives a table")
local floats = List_float.New()
floats:Add(0.5)
check.eq(floats[0], 0.5, "floats")
local names = List_string.New()
names:Add("a") names:Add("b")
check.eq(names:Contains("b"), true, "strings")
check.fails(function() ints:Add(2^40) end, "value out of range")

local xml = XmlParser.New()
xml:LoadXml('<config version="2"><server ip="127.0.0.1" port="8000"/><name>demo</name></config>')
local root = xml:ToXml()
check.eq(root.Tag, "config", "root tag")
check.eq(root:Attribute("version"), "2", "attribute")
check.eq(root:FindChild("server"):Attribute("port"), "8000", "child attribute")
check.eq(root:FindChild("name").Text, "demo", "text")
check.eq(root.ChildCount, 2, "children")
check.eq(root:Attribute("missing"), nil, "missing attribute")
check.fails(function() xml:LoadXml("<a><b></a>") end, "XML:")
check.fails(function() xml:LoadXml('<!DOCTYPE a [<!ENTITY e "x">]><a>&e;</a>') end, "XML:")
