-- Rigid bodies, colliders, queries with their hit records; the navigation mesh and agents.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local floor = SceneObject.New("floor")
local box = floor:AddComponent(BoxCollider)
box.Size = Vector3(10, 1, 10)
floor.Transform.Position = Vector3(0, -0.5, 0)

local ball = SceneObject.New("ball")
ball.Transform.Position = Vector3(0, 5, 0)
ball:AddComponent(BoxCollider)
local rb = ball:AddComponent(PhysicsBody)
rb.Mass = 2
check.eq(rb.Mass, 2, "mass")
Frames.Step(5)
check.eq(ball.Transform.Position.y < 5, true, "gravity pulls the body")

-- Out parameters come back as extra results.
local hit, info = Physics.Raycast(Vector3(3, 10, 3), Vector3(0, -1, 0))
check.eq(hit, true, "ray hits the floor")
check.near(info.Point.y, 0, "hit point", 1e-3)
check.eq(info.Collider, box, "hit collider")
local hits = Physics.RaycastAll(Vector3(3, 10, 3), Vector3(0, -1, 0))
check.eq(#hits >= 1, true, "all hits as a table")
local mask = LuaUtils.LeftOperation({ 0, 5, 37 })
check.eq(mask, 33, "layer mask from a table")
check.eq(select("#", Physics.Raycast(Ray(Vector3(0, 10, 20), Vector3(0, -1, 0)), 100, mask)), 2, "ray form")

-- A square navigation mesh from tables of vertices and triangle indices.
local mesh = NavMesh.New({ Vector3(0, 0, 0), Vector3(10, 0, 0), Vector3(10, 0, 10), Vector3(0, 0, 10) }, { 0, 2, 1, 0, 3, 2 })
check.eq(mesh.TriangleCount, 2, "triangles")
local found, nav = mesh:SamplePosition(Vector3(5, 3, 5), 10)
check.eq(found, true, "sampled")
check.near(nav.Position.y, 0, "on the mesh")
check.eq(PathStatus.Complete, 0, "path status by name")
NavMesh.Active = mesh
local walker = SceneObject.New("walker")
walker.Transform.Position = Vector3(1, 0, 1)
local agent = walker:AddComponent(NavAgent)
agent.Avoidance = ObstacleAvoidance.None
check.eq(agent:SetDestination(Vector3(9, 0, 9)), true, "destination")
Frames.Step(10)
check.eq(agent.Status, PathStatus.Complete, "path complete")
check.eq(type(agent.Corners), "table", "corners as a table")

-- Paths as objects of their own: corners as a table, the status by name.
local path = NavPath.Calculate(Vector3(1, 0, 1), Vector3(9, 0, 9))
check.eq(path.Status, PathStatus.Complete, "path found on the active mesh")
check.eq(#path.Corners >= 2, true, "corners")
check.eq(path.Corners[#path.Corners], Vector3(9, 0, 9), "ends at the target")
check.eq(NavPath.Calculate(Vector3(1, 0, 1), Vector3(9, 0, 9), NavMesh.AllAreas, nil).CornerCount, path.CornerCount, "same path")
