
„
options.protoo google/protobuf/descriptor.proto"
M
f (B€µRf:5
myopt.google.protobuf.FieldOptionsÐ† (Rmyopt