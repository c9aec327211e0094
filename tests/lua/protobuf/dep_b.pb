
%
dep_b.protodep"
B
x (Rx