
H
dep_a.protodepdep_b.proto"'
A
b (2.dep.BRb
y (Ry