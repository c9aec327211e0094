
%
dep_b.protodep"
B
x (Rx
H
dep_a.protodepdep_b.proto"'
A
b (2.dep.BRb
y (Ry